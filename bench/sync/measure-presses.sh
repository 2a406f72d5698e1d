#!/usr/bin/env bash
# Presses from outside at known times, against the sync test's clicks: inject.py presses Space through XTEST on a
# private virtual display and notes when; the game logs the time it judged each press at; press_errors.py prints
# the error distribution as JSON, beside the error a judgement by frames would have had.
#   bench/sync/measure-presses.sh [--presses 60] [--vsync on|off] [--click]
source "$(dirname "$0")/env.sh"
presses=60 vsync=on mode=key
while [ $# -gt 0 ]; do
  case "$1" in
    --presses) presses=$2; shift 2 ;;
    --vsync) vsync=$2; shift 2 ;;
    --click) mode=click; shift ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
start_all
start_game --seconds 600 --vsync "$vsync"
xdotool windowactivate --sync "$window" >/dev/null 2>&1 || xdotool windowfocus "$window" || true
# Clicks land on the timing screen's background, below its buttons.
[ "$mode" = click ] && xdotool mousemove --window "$window" $((win_w / 2)) $((win_h * 4 / 5))
python3 "$(dirname "$0")/inject.py" "$presses" "$mode" >"$work/presses.jsonl"
sleep 0.5
python3 "$(dirname "$0")/press_errors.py" "$work/presses.jsonl" "$work/game.log" "{\"vsync\": \"$vsync\", \"press\": \"$mode\"}"
