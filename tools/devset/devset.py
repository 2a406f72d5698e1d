#!/usr/bin/env python3
"""The onset detector's development set: General MIDI songs rendered through a real soundfont, with
their note-ons as reference onsets and their tempo maps as reference beats.

    devset.py build OUT        write OUT/<song>.mid, .wav, .onsets, .beats and OUT/songs.tsv
    devset.py score OUT EXE [PART]
                               run EXE (the beatstair executable) and aubio on every song (of PART alone,
                               "tuning" or "held-out", when given) and print figures; aubio's are left
                               out (shown as 0) when aubioonset is not on PATH
    devset.py builtin REFS EXE the same onset figures on the built-in songs (REFS from
                               `beatstair studio synth --out DIR --onsets REFS`)

Needs fluidsynth and fluid-soundfont-gm; aubio's figures need aubio-tools (aubioonset, aubiotrack on
PATH). The Debian package planetblupi-music-midi supplies ten more songs (downloaded with
`apt-get download` into OUT, nothing installed). Renders stay out of the repository.

A fifth of the songs is held out: every fifth in name order, starting with the third. Nothing is tuned on
them; `score` reports the two parts apart.
"""

import glob
import os
import shutil
import statistics
import subprocess
import sys
import wave
from concurrent.futures import ThreadPoolExecutor

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import compose  # noqa: E402
import midi  # noqa: E402

SOUNDFONT = "/usr/share/sounds/sf2/FluidR3_GM.sf2"
RATE = 44100
ONSET_WINDOW = 0.05
BEAT_WINDOW = 0.07
TEMPO_TOLERANCE = 0.04
TAP_RANGE = (70.0, 180.0)
# The packaged songs loop for ten minutes and more; two minutes of each is plenty.
LONGEST_SECONDS = 120.0


def held_out(names):
    ordered = sorted(names)
    return {name for i, name in enumerate(ordered) if i % 5 == 2}


def build(out):
    os.makedirs(out, exist_ok=True)
    for name, song in compose.songs():
        song.write(os.path.join(out, name + ".mid"))
    debs = os.path.join(out, "debs")
    os.makedirs(debs, exist_ok=True)
    if not glob.glob(os.path.join(debs, "planetblupi-music-midi_*.deb")):
        subprocess.run(["apt-get", "download", "planetblupi-music-midi"], cwd=debs, check=True)
    deb = glob.glob(os.path.join(debs, "planetblupi-music-midi_*.deb"))[0]
    subprocess.run(["dpkg-deb", "-x", deb, os.path.join(debs, "root")], check=True)
    for path in sorted(glob.glob(os.path.join(debs, "root", "usr", "share", "planetblupi", "music", "*.mid"))):
        name = "blupi-" + os.path.splitext(os.path.basename(path))[0]
        with open(path, "rb") as src, open(os.path.join(out, name + ".mid"), "wb") as dst:
            dst.write(src.read())

    names = sorted(os.path.splitext(os.path.basename(p))[0] for p in glob.glob(os.path.join(out, "*.mid")))
    hold = held_out(names)

    def render(name):
        base = os.path.join(out, name)
        if not os.path.exists(base + ".wav"):
            subprocess.run(["fluidsynth", "-ni", "-q", "-g", "0.6", "-r", str(RATE), "-F", base + ".wav", SOUNDFONT, base + ".mid"],
                           check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        trim(base + ".wav", LONGEST_SECONDS)
        onsets, beats, bpm, meter = midi.read(base + ".mid")
        onsets = [t for t in onsets if t < LONGEST_SECONDS - 0.05]
        beats = [t for t in beats if t < LONGEST_SECONDS - 0.05]
        bpm, beats = fold(bpm, beats)
        beats = onto_notes(beats, onsets)
        write_times(base + ".onsets", onsets)
        write_times(base + ".beats", beats)
        return f"{name}\t{bpm:.2f}\t{meter}\t{'held-out' if name in hold else 'tuning'}\t{len(onsets)}\t{onsets[-1] if onsets else 0:.1f}"

    with ThreadPoolExecutor(max_workers=6) as pool:
        rows = list(pool.map(render, names))
    with open(os.path.join(out, "songs.tsv"), "w") as f:
        f.write("song\tbpm\tmeter\tpart\tattacks\tlast\n")
        f.write("\n".join(rows) + "\n")
    print("\n".join(rows))


def trim(path, seconds):
    with wave.open(path, "rb") as src:
        params = src.getparams()
        frames = src.readframes(min(src.getnframes(), int(seconds * src.getframerate())))
    with wave.open(path, "wb") as dst:
        dst.setparams(params)
        dst.writeframes(frames)


def onto_notes(beats, onsets):
    """Beats moved by at most an eighth of a beat onto where the notes lie: some packaged files write
    every note a fixed 32nd or 64th after their own bar lines. The shift is found on the half-beat grid,
    so it never chooses between the beat and the off-beat."""
    import bisect
    if len(beats) < 2 or not onsets:
        return beats
    bins = [0] * 32
    for t in onsets:
        k = bisect.bisect_right(beats, t) - 1
        if 0 <= k < len(beats) - 1:
            phase = ((t - beats[k]) / (beats[k + 1] - beats[k])) % 0.5
            bins[int(phase * 64) % 32] += 1
    mode = max(range(32), key=lambda i: (bins[i], -min(i, 32 - i)))
    shift = mode / 64 if mode < 16 else mode / 64 - 0.5
    if abs(shift) > 0.125:
        return beats
    period = statistics.median(b - a for a, b in zip(beats, beats[1:]))
    return [b + shift * period for b in beats]


def fold(bpm, beats):
    """The tempo a player taps: the tempo map's quarter note, halved or doubled into 70-180 BPM."""
    while bpm > TAP_RANGE[1]:
        bpm /= 2
        beats = beats[::2]
    while bpm < TAP_RANGE[0]:
        bpm *= 2
        beats = sorted(beats + [(a + b) / 2 for a, b in zip(beats, beats[1:])])
    return bpm, beats


def write_times(path, times):
    with open(path, "w") as f:
        f.writelines(f"{t:.4f}\n" for t in times)


def read_times(path):
    with open(path) as f:
        return [float(line.split()[0]) for line in f if line.strip() and not line.startswith("#")]


def match(detected, reference, window):
    d, r = sorted(detected), sorted(reference)
    i = j = matched = 0
    while i < len(r) and j < len(d):
        diff = d[j] - r[i]
        if abs(diff) <= window + 1e-9:
            matched += 1
            i += 1
            j += 1
        elif diff < 0:
            j += 1
        else:
            i += 1
    p = matched / len(d) if d else 0
    rc = matched / len(r) if r else 0
    f = 2 * p * rc / (p + rc) if p + rc else 0
    return p, rc, f, matched, len(d), len(r)


def longest_flip(beats, reference, meter):
    """The longest run, in bars, of tracked beats that sit off every reference beat (inside the reference's span)."""
    if len(reference) < 2 or not beats:
        return 0.0
    period = statistics.median(b - a for a, b in zip(reference, reference[1:]))
    run_start = None
    longest = 0.0
    import bisect
    for t in beats:
        if t < reference[0] - BEAT_WINDOW or t > reference[-1] + BEAT_WINDOW:
            continue
        k = bisect.bisect_left(reference, t)
        near = min(abs(t - reference[x]) for x in (k - 1, k) if 0 <= x < len(reference))
        if near > BEAT_WINDOW:
            if run_start is None:
                run_start = t
            longest = max(longest, (t - run_start) / period + 1)
        else:
            run_start = None
    return longest / meter


def run(cmd):
    return subprocess.run(cmd, check=True, capture_output=True, text=True).stdout


def score(out, exe, only=None):
    rows = [line.rstrip("\n").split("\t") for line in open(os.path.join(out, "songs.tsv"))][1:]
    rows = [row for row in rows if only is None or row[3] == only]
    with_aubio = shutil.which("aubioonset") is not None and shutil.which("aubiotrack") is not None

    def one(row):
        name, bpm, meter, part = row[0], float(row[1]), int(row[2]), row[3]
        base = os.path.join(out, name)
        wav = base + ".wav"
        ref = read_times(base + ".onsets")
        ref_beats = read_times(base + ".beats")
        ours = [float(x) for x in run([exe, "studio", "onsets", wav]).split()]
        our_beats = [float(x) for x in run([exe, "studio", "onsets", "--beats", wav]).split()]
        aubio = [float(x) for x in run(["aubioonset", "-i", wav]).split()] if with_aubio else []
        aubio_beats = [float(x) for x in run(["aubiotrack", "-i", wav]).split()] if with_aubio else []
        our_bpm = 60 / statistics.median(b - a for a, b in zip(our_beats, our_beats[1:])) if len(our_beats) > 1 else 0
        aubio_bpm = 60 / statistics.median(b - a for a, b in zip(aubio_beats, aubio_beats[1:])) if len(aubio_beats) > 1 else 0
        return dict(name=name, part=part, bpm=bpm, meter=meter,
                    ours=match(ours, ref, ONSET_WINDOW), aubio=match(aubio, ref, ONSET_WINDOW),
                    our_bpm=our_bpm, aubio_bpm=aubio_bpm,
                    our_beats=match(our_beats, ref_beats, BEAT_WINDOW), aubio_beats=match(aubio_beats, ref_beats, BEAT_WINDOW),
                    our_flip=longest_flip(our_beats, ref_beats, meter), aubio_flip=longest_flip(aubio_beats, ref_beats, meter))

    with ThreadPoolExecutor(max_workers=4) as pool:
        results = list(pool.map(one, rows))
    print("| song | part | bpm | attacks | ours P | ours R | ours F | aubio F | our bpm | aubio bpm | our beat F | aubio beat F | our longest flip (bars) |")
    print("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|")
    for r in results:
        right = abs(r["our_bpm"] / r["bpm"] - 1) <= TEMPO_TOLERANCE
        aright = abs(r["aubio_bpm"] / r["bpm"] - 1) <= TEMPO_TOLERANCE
        print(f"| {r['name']} | {r['part']} | {r['bpm']:.1f} | {r['ours'][5]} | {r['ours'][0]:.3f} | {r['ours'][1]:.3f} | "
              f"{r['ours'][2]:.3f} | {r['aubio'][2]:.3f} | {r['our_bpm']:.1f}{'' if right else ' x'} | "
              f"{r['aubio_bpm']:.1f}{'' if aright else ' x'} | {r['our_beats'][2]:.3f} | {r['aubio_beats'][2]:.3f} | {r['our_flip']:.2f} |")
    for part in ("tuning", "held-out"):
        sel = [r for r in results if r["part"] == part]
        if not sel:
            continue

        def pooled(key):
            m = sum(r[key][3] for r in sel)
            d = sum(r[key][4] for r in sel)
            n = sum(r[key][5] for r in sel)
            return 2 * m / (d + n) if d + n else 0
        tempo_right = sum(abs(r["our_bpm"] / r["bpm"] - 1) <= TEMPO_TOLERANCE for r in sel)
        aubio_right = sum(abs(r["aubio_bpm"] / r["bpm"] - 1) <= TEMPO_TOLERANCE for r in sel)
        flips = sum(r["our_flip"] > 1.0 for r in sel)
        print(f"{part}: {len(sel)} songs; onset F pooled ours {pooled('ours'):.3f} aubio {pooled('aubio'):.3f}; "
              f"mean ours {statistics.mean(r['ours'][2] for r in sel):.3f} aubio {statistics.mean(r['aubio'][2] for r in sel):.3f}; "
              f"tempo right ours {tempo_right} aubio {aubio_right}; beat F pooled ours {pooled('our_beats'):.3f} "
              f"aubio {pooled('aubio_beats'):.3f}; songs with a flip over a bar: {flips}")


def builtin(refs, exe):
    """The built-in songs: REFS from `beatstair studio synth --onsets REFS`, audio from assets/songs."""
    songs = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "songs")

    def one(path):
        song = os.path.splitext(os.path.basename(path))[0]
        audio = os.path.join(songs, song, "audio.ogg")
        ref = read_times(path)
        ours = [float(x) for x in run([exe, "studio", "onsets", audio]).split()]
        aubio = [float(x) for x in run(["aubioonset", "-i", audio]).split()]
        return song, match(ours, ref, ONSET_WINDOW), match(aubio, ref, ONSET_WINDOW)

    with ThreadPoolExecutor(max_workers=4) as pool:
        results = list(pool.map(one, sorted(glob.glob(os.path.join(refs, "*.txt")))))
    print("| song | attacks | ours P | ours R | ours F | aubio F |")
    print("|---|---:|---:|---:|---:|---:|")
    for song, ours, aubio in results:
        print(f"| {song} | {ours[5]} | {ours[0]:.3f} | {ours[1]:.3f} | {ours[2]:.3f} | {aubio[2]:.3f} |")
    print(f"mean F ours {statistics.mean(r[1][2] for r in results):.3f} aubio {statistics.mean(r[2][2] for r in results):.3f}; "
          f"lowest ours {min(r[1][2] for r in results):.3f}")


if __name__ == "__main__":
    if len(sys.argv) >= 3 and sys.argv[1] == "build":
        build(sys.argv[2])
    elif len(sys.argv) >= 4 and sys.argv[1] == "score":
        score(sys.argv[2], sys.argv[3], sys.argv[4] if len(sys.argv) >= 5 else None)
    elif len(sys.argv) >= 4 and sys.argv[1] == "builtin":
        builtin(sys.argv[2], sys.argv[3])
    else:
        print(__doc__)
        sys.exit(2)
