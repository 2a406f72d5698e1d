#!/usr/bin/env bash
# Sight against sound, measured from outside the game: under a private virtual display and a PulseAudio null
# sink, one recorder process (record.py) reads a spot of the window and the sink's monitor, both stamped on the
# monotonic clock, finds the leading edge of each white flash of the sync test and each click onset, and prints
# their offsets as JSON with its own resolution.
#   bench/sync/measure-sync.sh [--seconds 20] [--audio-offset MS] [--visual-offset MS] [--vsync on|off] [--calibrate]
# With --calibrate it first measures for 40 s at the offsets given, proposes the audio offset that brings the
# median to zero (the given offset minus the measured median, rounded to 1 ms), then measures again with it and
# prints both passes: {"calibration": {...}, "calibrated": {...}}.
source "$(dirname "$0")/env.sh"
seconds=20 audio=0 visual=0 vsync=on calibrate=0
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds=$2; shift 2 ;;
    --audio-offset) audio=$2; shift 2 ;;
    --visual-offset) visual=$2; shift 2 ;;
    --vsync) vsync=$2; shift 2 ;;
    --calibrate) calibrate=1; shift ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
start_all
# One pass: the game in the sync test at the offsets given, recorded for $3 seconds; prints the JSON line.
measure() {
  local audio_ms=$1 visual_ms=$2 secs=$3
  start_game --seconds $((secs + 30)) --audio-offset "$audio_ms" --visual-offset "$visual_ms" --vsync "$vsync"
  # A dark spot of the window clear of text and buttons, which the flash turns white.
  local px=$((win_x + win_w / 2)) py=$((win_y + win_h * 3 / 4))
  python3 "$(dirname "$0")/record.py" "$px" "$py" "$secs" sync_null.monitor \
    "{\"audioOffsetMs\": $audio_ms, \"visualOffsetMs\": $visual_ms, \"vsync\": \"$vsync\"}"
  kill "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
  game_pid=""
}

if [ "$calibrate" = 0 ]; then
  measure "$audio" "$visual" "$seconds"
  exit 0
fi
first="$(measure "$audio" "$visual" 40)"
proposed="$(python3 -c 'import json,sys; d=json.loads(sys.argv[1]); print(int(round(int(sys.argv[2]) - d["flashMinusClickMs"]["p50"])))' "$first" "$audio")"
second="$(measure "$proposed" "$visual" "$seconds")"
printf '{"calibration": %s, "proposedAudioOffsetMs": %s, "calibrated": %s}\n' "$first" "$proposed" "$second"
