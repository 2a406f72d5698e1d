#!/usr/bin/env bash
# The executable's own figures, the native release build beside the JIT build, each run in a fresh process
# with a data folder of its own:
#  - every built-in song played headless by autoplay to its end, once per build (play speed, bytes allocated
#    per frame, pool copies, collections, peak memory);
#  - interleaved rounds (the two builds take turns, so a change in the machine's load falls on both), printed
#    as min / median / max: simSpeed and cpuSeconds over a whole song, start to menu and peak memory headless;
#    with --window also start to menu and peak memory in the window (menu, then a level), a bare raylib window's
#    peak memory (the game's own share is its peak above that one), and the window's frame time against a bare
#    raylib loop drawing the same frame (bench/Beatstair.WindowBench, built the same two ways).
#   bench/figures.sh [--window] [--r2r] [--rounds N] [--song ID]
# --r2r makes the JIT build ReadyToRun. The window parts need a display (or xvfb-run -a).
set -euo pipefail
cd "$(dirname "$0")/.."

window=0
r2r=false
rounds=5
song=copper-bloom
while [ $# -gt 0 ]; do
  case "$1" in
    --window) window=1 ;;
    --r2r) r2r=true ;;
    --rounds) rounds=$2; shift ;;
    --song) song=$2; shift ;;
    *) echo "usage: bench/figures.sh [--window] [--r2r] [--rounds N] [--song ID]" >&2; exit 2 ;;
  esac
  shift
done

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Publishing the native and the JIT builds" >&2
dotnet publish src/Beatstair.Desktop -c Release -r linux-x64 -o "$out/native" >/dev/null
if [ "$r2r" = true ]; then
  # ReadyToRun needs a platform, which would make the publish native: ask for the JIT explicitly.
  dotnet publish src/Beatstair.Desktop -c Release -r linux-x64 --self-contained false -p:PublishAot=false \
    -p:PublishReadyToRun=true -o "$out/jit" >/dev/null
else
  dotnet publish src/Beatstair.Desktop -c Release -o "$out/jit" >/dev/null
fi
if [ "$window" = 1 ]; then
  dotnet publish bench/Beatstair.WindowBench -c Release -r linux-x64 -p:PublishAot=true -o "$out/bench-native" >/dev/null
  dotnet publish bench/Beatstair.WindowBench -c Release -o "$out/bench-jit" >/dev/null
fi

# build NAME -> the command that starts it
game() { if [ "$1" = native ]; then echo "$out/native/beatstair"; else echo "dotnet $out/jit/beatstair.dll"; fi; }
bench() { if [ "$1" = native ]; then echo "$out/bench-native/Beatstair.WindowBench"; else echo "dotnet $out/bench-jit/Beatstair.WindowBench.dll"; fi; }

# One run's statistics (from a file: in the window the log shares standard output); prints its JSON.
# A run that writes no statistics is tried once more, then stops the script with its output.
stats() {
  local home
  for attempt in 1 2; do
    home="$out/home-$RANDOM$RANDOM"
    if "$@" --data-dir "$home" --stats "$home.json" >"$home.out" 2>&1 && [ -s "$home.json" ]; then
      cat "$home.json"
      rm -rf "$home" "$home.json" "$home.out"
      return 0
    fi
  done
  echo "no statistics from: $*" >&2
  tail -n 20 "$home.out" >&2
  return 1
}

# A bench run's last line, tried up to three times (a window that could not be opened, say); stops the script
# with its output when none succeeds.
retry() {
  local output
  for attempt in 1 2 3; do
    if output=$("$@" 2>&1); then
      printf '%s\n' "$output" | tail -n 1
      return 0
    fi
    sleep 1
  done
  echo "failed three times: $*" >&2
  printf '%s\n' "$output" | tail -n 20 >&2
  return 1
}

printf '%-8s %-18s %-11s %10s %12s %8s %8s %10s\n' build song measured simSpeed bytes/frame copies gen0 peakMB
for build in jit native; do
  for folder in assets/songs/*/; do
    s=$(basename "$folder")
    [ -f "$folder/beats.json" ] || continue
    # shellcheck disable=SC2046
    json=$(stats $(game "$build") --headless --song "$s" --autoplay --seconds 200)
    python3 - "$build" "$s" "$json" <<'PY'
import json, sys
build, song, s = sys.argv[1], sys.argv[2], json.loads(sys.argv[3])
print(f"{build:<8} {song:<18} {s['allocationFrames']:<11} {s['simSpeed']:>10} {s['allocatedBytesPerFrame']:>12} "
      f"{s['poolCopiesMadeInLevel']:>8} {s['gcCollections']['gen0']:>8} {s['peakWorkingSetMB']:>10}")
PY
  done
done

# Rounds: one line of figures per build per round, into $out/rounds.jsonl.
for round in $(seq "$rounds"); do
  if [ $((round % 2)) = 1 ]; then order="jit native"; else order="native jit"; fi
  for build in $order; do
    # shellcheck disable=SC2046
    level=$(stats $(game "$build") --headless --song "$song" --autoplay --seconds 200)
    # shellcheck disable=SC2046
    menu=$(stats $(game "$build") --headless --seconds 1)
    winmenu='{}'; winlevel='{}'; bare='{}'; frames='{}'
    if [ "$window" = 1 ]; then
      # shellcheck disable=SC2046
      winmenu=$(stats $(game "$build") --seconds 2)
      # shellcheck disable=SC2046
      winlevel=$(stats $(game "$build") --song "$song" --autoplay --seconds 15)
      # shellcheck disable=SC2046
      bare=$(retry $(bench "$build") bare-memory 300)
      # shellcheck disable=SC2046
      frames=$(retry $(bench "$build") "$song" 300 1 noMultisample)
    fi
    python3 - "$build" "$level" "$menu" "$winmenu" "$winlevel" "$bare" "$frames" >>"$out/rounds.jsonl" <<'PY'
import json, sys
build = sys.argv[1]
level, menu, winmenu, winlevel, bare, frames = (json.loads(a) for a in sys.argv[2:])
row = {
    "build": build,
    "simSpeed (whole song, headless)": level["simSpeed"],
    "cpuSeconds (whole song, headless)": level["cpuSeconds"],
    "peakWorkingSetMB (level, headless)": level["peakWorkingSetMB"],
    "startToMenuSeconds (headless)": menu["startToMenuSeconds"],
    "peakWorkingSetMB (menu, headless)": menu["peakWorkingSetMB"],
}
if winmenu:
    row["startToLoopSeconds (window)"] = winmenu["startToLoopSeconds"]
    row["startToMenuSeconds (window)"] = winmenu["startToMenuSeconds"]
    row["peakWorkingSetMB (menu, window)"] = winmenu["peakWorkingSetMB"]
    row["peakWorkingSetMB (level, window)"] = winlevel["peakWorkingSetMB"]
    row["peakWorkingSetMB (bare raylib window)"] = bare["barePeakWorkingSetMB"]
    row["window MB above the bare window (level)"] = round(winlevel["peakWorkingSetMB"] - bare["barePeakWorkingSetMB"], 1)
    rnd = frames["variants"]["noMultisample"]["rounds"][0]
    row["frame ms (game, window)"] = rnd["gameMedianMs"]
    row["frame ms (bare loop, window)"] = rnd["bareMedianMs"]
    row["frame time against the bare loop"] = rnd["ratio"]
print(json.dumps(row))
PY
  done
done

echo
echo "Fresh-process figures over $rounds interleaved rounds (song $song): min / median / max"
python3 - "$out/rounds.jsonl" <<'PY'
import json, statistics, sys
rows = [json.loads(l) for l in open(sys.argv[1])]
figures = [k for k in rows[0] if k != "build"]
def cell(values):
    values = [v for v in values if v is not None]
    if not values: return "-"
    return f"{min(values):g} / {statistics.median(values):g} / {max(values):g}"
print(f"{'figure':<44} {'JIT':>26} {'native':>26}")
for f in figures:
    cells = [cell([r.get(f) for r in rows if r["build"] == b]) for b in ("jit", "native")]
    print(f"{f:<44} {cells[0]:>26} {cells[1]:>26}")
PY
