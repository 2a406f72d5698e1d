#!/usr/bin/env bash
# Sight against sound, measured from outside the game: under a private virtual display and a PulseAudio null
# sink, one recorder process (record.py) reads a spot of the window and the sink's monitor, both stamped on the
# monotonic clock, finds the leading edge of each white flash of the sync test and each click onset, and prints
# their offsets as JSON with its own resolution.
#   bench/sync/measure-sync.sh [--seconds 20] [--audio-offset MS] [--visual-offset MS] [--vsync on|off]
source "$(dirname "$0")/env.sh"
seconds=20 audio=0 visual=0 vsync=on
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds=$2; shift 2 ;;
    --audio-offset) audio=$2; shift 2 ;;
    --visual-offset) visual=$2; shift 2 ;;
    --vsync) vsync=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
need Xvfb pulseaudio pactl parec xdotool python3 dotnet
build_game
start_display
start_sound
# An idle null sink works in large blocks; a prompt reader on its monitor keeps playback prompt, as in CI.
parec -d sync_null.monitor --latency-msec=20 --raw >/dev/null 2>&1 </dev/null &
keep_pid=$!
sleep 1
start_game --seconds $((seconds + 30)) --audio-offset "$audio" --visual-offset "$visual" --vsync "$vsync"

# A dark spot of the window clear of text and buttons, which the flash turns white.
px=$((win_x + win_w / 2)) py=$((win_y + win_h * 3 / 4))
python3 "$(dirname "$0")/record.py" "$px" "$py" "$seconds" sync_null.monitor \
  "{\"audioOffsetMs\": $audio, \"visualOffsetMs\": $visual, \"vsync\": \"$vsync\"}"
