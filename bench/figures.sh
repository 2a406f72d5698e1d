#!/usr/bin/env bash
# The executable's own figures on every built-in song: headless autoplay of each song to its end with the
# run statistics (play speed, bytes allocated per frame, collections, peak memory, time to the menu), then,
# given a display, the window against a bare raylib loop. Release build; a data folder of its own per run.
#   bench/figures.sh [--window] [--r2r]
set -euo pipefail
cd "$(dirname "$0")/.."

window=0
r2r=false
for a in "$@"; do
  case "$a" in
    --window) window=1 ;;
    --r2r) r2r=true ;;
    *) echo "usage: bench/figures.sh [--window] [--r2r]" >&2; exit 2 ;;
  esac
done

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet publish src/Beatstair.Desktop -c Release -r linux-x64 --self-contained false \
  -p:PublishReadyToRun="$r2r" -o "$out/game" >/dev/null

printf '%-18s %-11s %10s %12s %8s %8s %10s %10s\n' song measured simSpeed bytes/frame copies gen0 peakMB menuS
for folder in assets/songs/*/; do
  song=$(basename "$folder")
  [ -f "$folder/beats.json" ] || continue
  stats=$("$out/game/beatstair" --data-dir "$out/home-$song" --headless --song "$song" --autoplay \
    --seconds 150 --stats - 2>/dev/null)
  python3 - "$song" "$stats" <<'PY'
import json, sys
song, s = sys.argv[1], json.loads(sys.argv[2])
print(f"{song:<18} {s['allocationFrames']:<11} {s['simSpeed']:>10} {s['allocatedBytesPerFrame']:>12} "
      f"{s['poolCopiesMadeInLevel']:>8} {s['gcCollections']['gen0']:>8} {s['peakWorkingSetMB']:>10} {s['startToMenuSeconds']}")
PY
done

if [ "$window" = 1 ]; then
  dotnet build bench/Beatstair.WindowBench -c Release >/dev/null
  dotnet bench/Beatstair.WindowBench/bin/Release/net10.0/Beatstair.WindowBench.dll copper-bloom 600 3
fi
