# Shared by the sync measurements: a private virtual display and a private PulseAudio daemon on a null sink,
# both stopped on exit, and the built game. Sourced, not run.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
work="$(mktemp -d)"
xvfb_pid=""
pulse_pid=""
keep_pid=""
game_pid=""

stop_all() {
  for pid in "$game_pid" "$keep_pid" "$pulse_pid" "$xvfb_pid"; do
    [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
  done
  wait 2>/dev/null || true
  if [ -n "${SYNC_KEEP:-}" ]; then echo "kept $work" >&2; else rm -rf "$work"; fi
}
trap stop_all EXIT

need() {
  for tool in "$@"; do
    command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install xvfb pulseaudio pulseaudio-utils ffmpeg xdotool python3)" >&2; exit 2; }
  done
}

build_game() {
  dotnet build "$repo/src/Beatstair.Desktop" -c Release -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
  game_dll="$repo/src/Beatstair.Desktop/bin/Release/net10.0/beatstair.dll"
}

start_display() {
  exec 5>"$work/display"
  Xvfb -displayfd 5 -screen 0 1280x2000x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
  export DISPLAY=":$(head -n1 "$work/display")"
}

start_sound() {
  mkdir -p "$work/pulse"
  chmod 700 "$work/pulse"
  XDG_RUNTIME_DIR="$work/pulse" pulseaudio --daemonize=no --system=false --exit-idle-time=-1 --disallow-exit -n \
    --load="module-null-sink sink_name=sync_null" \
    --load="module-native-protocol-unix auth-anonymous=1 socket=$work/pulse/native" \
    --log-target=file:"$work/pulse/pulse.log" </dev/null >/dev/null 2>&1 &
  pulse_pid=$!
  export PULSE_SERVER="unix:$work/pulse/native"
  for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
  pactl info >/dev/null 2>&1 || { echo "the sound daemon did not start" >&2; exit 1; }
}

# The display, the sound daemon with a prompt reader on its monitor (an idle null sink works in large blocks; the
# reader keeps playback prompt, as in CI) and the built game: what every measurement here starts from.
start_all() {
  need Xvfb pulseaudio pactl parec xdotool python3 dotnet
  build_game
  start_display
  start_sound
  parec -d sync_null.monitor --latency-msec=20 --raw >/dev/null 2>&1 </dev/null &
  keep_pid=$!
  sleep 1
}

# Starts the game in the sync test; its log goes to $work/game.log. Waits for its window and first click.
start_game() {
  dotnet "$game_dll" --data-dir "$work/home" --sync-test --ads off "$@" >"$work/game.log" 2>&1 &
  game_pid=$!
  for _ in $(seq 300); do
    grep -q "Sync test: flash for click" "$work/game.log" 2>/dev/null && break
    kill -0 "$game_pid" 2>/dev/null || { cat "$work/game.log" >&2; exit 1; }
    sleep 0.05
  done
  window="$(xdotool search --name '^Beatstair$' | head -n1)"
  eval "$(xdotool getwindowgeometry --shell "$window")"
  win_x=$X win_y=$Y win_w=$WIDTH win_h=$HEIGHT
}
