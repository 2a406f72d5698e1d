#!/bin/sh
# Rebuilds the small encoded fixtures from a generated source signal.
# Needs python3, lame (3.100) and oggenc (vorbis-tools 1.4.2). Run from this folder.
set -eu
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# Two decaying 2 kHz bursts starting exactly at 0.20 s and 0.45 s in a 0.75 s signal.
# Mono at 44.1 kHz has both bursts; in the stereo 22.05 kHz source the first is on the left
# channel only and the second on the right only.
python3 - "$tmp" <<'PY'
import math, struct, sys
def write(path, rate, channels, frames):
    data = b''.join(struct.pack('<h', int(max(-1, min(1, v)) * 32767)) for frame in frames for v in frame)
    fmt = struct.pack('<HHIIHH', 1, channels, rate, rate * channels * 2, channels * 2, 16)
    with open(path, 'wb') as f:
        f.write(b'RIFF' + struct.pack('<I', 36 + len(data)) + b'WAVE')
        f.write(b'fmt ' + struct.pack('<I', 16) + fmt + b'data' + struct.pack('<I', len(data)) + data)
def burst(rate, n, start):
    i = n - round(start * rate)
    return 0.8 * math.exp(-i / (rate * 0.0015)) * math.sin(2 * math.pi * 2000 * i / rate) if 0 <= i < rate * 0.01 else 0.0
for rate, stereo, name in ((44100, False, 'mono-44k'), (22050, True, 'stereo-22k')):
    n = int(0.75 * rate)
    if stereo:
        frames = [(burst(rate, i, 0.20), burst(rate, i, 0.45)) for i in range(n)]
    else:
        frames = [(burst(rate, i, 0.20) + burst(rate, i, 0.45),) for i in range(n)]
    write(f'{sys.argv[1]}/bursts-{name}.wav', rate, 2 if stereo else 1, frames)
PY

oggenc -Q -q 0 "$tmp/bursts-mono-44k.wav" -o bursts-mono-44k.ogg
oggenc -Q -q 0 "$tmp/bursts-stereo-22k.wav" -o bursts-stereo-22k.ogg
lame --quiet -b 64 --resample 44.1 "$tmp/bursts-mono-44k.wav" bursts-mono-44k.mp3
lame --quiet -t -b 64 --resample 44.1 "$tmp/bursts-mono-44k.wav" bursts-mono-44k-untagged.mp3
lame --quiet -b 64 --resample 22.05 "$tmp/bursts-stereo-22k.wav" bursts-stereo-22k.mp3
