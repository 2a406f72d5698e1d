"""The generated songs of the development set: General MIDI arrangements chosen to cover what imports
meet - drums and none, fast and slow, dense and sparse, continuous sixteenths at 170-190 BPM, a 95 BPM
ballad, off-beat accents, syncopation, triple time, a tempo change. Seeded, so every run writes the
same files."""

import random

from midi import Song

DRUMS = 9
KICK, SIDE, SNARE, HAT, OPEN_HAT, CRASH, RIDE = 36, 37, 38, 42, 46, 49, 51

# I - V - vi - IV in C, as (bass root, chord tones) per bar.
PROGRESSION = [(36, [60, 64, 67]), (43, [59, 62, 67]), (45, [57, 60, 64]), (41, [57, 60, 65])]
MINOR = [(45, [57, 60, 64]), (41, [57, 60, 65]), (36, [55, 60, 64]), (43, [55, 59, 62])]


def human(rng, velocity, spread=8):
    return velocity + rng.uniform(-spread, spread)


def rock_drums(song, rng, bars, beats=4, hats=2, fill_every=8, level=1.0):
    for bar in range(bars):
        base = bar * beats
        for b in range(beats):
            if b % 2 == 0:
                song.note(DRUMS, base + b, 0.25, KICK, human(rng, 110 * level))
            else:
                song.note(DRUMS, base + b, 0.25, SNARE, human(rng, 105 * level))
            for h in range(hats):
                song.note(DRUMS, base + b + h / hats, 0.1, HAT, human(rng, (80 if h == 0 else 60) * level))
        if fill_every and bar % fill_every == fill_every - 1:
            for s in range(4):
                song.note(DRUMS, base + beats - 1 + s / 4, 0.2, SNARE, human(rng, 95 * level))
        if fill_every and bar % fill_every == 0:
            song.note(DRUMS, base, 1, CRASH, human(rng, 100 * level))


def sixteenths(name, bpm, program, drums, bars=48, seed=1):
    """Continuous sixteenth notes on one instrument, an arpeggio over the chords."""
    rng = random.Random(seed)
    song = Song(bpm)
    song.program(0, program)
    song.program(1, 33)
    for bar in range(bars):
        root, chord = PROGRESSION[bar % 4]
        tones = chord + [c + 12 for c in chord]
        for s in range(16):
            pitch = tones[[0, 1, 2, 3, 4, 5, 4, 3][s % 8] % len(tones)]
            song.note(0, bar * 4 + s / 4, 0.2, pitch, human(rng, 100 if s % 4 == 0 else 80))
        for b in range(4):
            song.note(1, bar * 4 + b, 0.9, root, human(rng, 95))
    if drums:
        rock_drums(song, rng, bars)
    return name, song


def ballad(name, drums, seed=2):
    rng = random.Random(seed)
    song = Song(95)
    song.program(0, 0)
    song.program(1, 33)
    bars = 32
    for bar in range(bars):
        root, chord = PROGRESSION[bar % 4]
        base = bar * 4
        if drums:
            for b in range(4):
                for c in chord:
                    song.note(0, base + b, 0.9, c, human(rng, 70))
        else:
            pattern = chord + [chord[0] + 12, chord[2], chord[1], chord[0] + 12, chord[2]]
            for e in range(8):
                song.note(0, base + e / 2, 0.45, pattern[e], human(rng, 75 if e % 2 == 0 else 60))
        melody = [chord[2] + 12, chord[1] + 12, chord[0] + 12, chord[1] + 12]
        rhythm = [0, 1, 1.5, 2, 3] if bar % 2 == 0 else [0, 2, 2.5, 3]
        for k, r in enumerate(rhythm):
            song.note(0, base + r, 0.5, melody[k % len(melody)], human(rng, 95))
        song.note(1, base, 1.9, root, human(rng, 90))
        song.note(1, base + 2, 1.9, root + 7, human(rng, 85))
        if drums:
            song.note(DRUMS, base, 0.2, KICK, human(rng, 90))
            song.note(DRUMS, base + 2.5, 0.2, KICK, human(rng, 75))
            song.note(DRUMS, base + 1, 0.2, SNARE, human(rng, 80))
            song.note(DRUMS, base + 3, 0.2, SNARE, human(rng, 85))
            for b in range(8):
                song.note(DRUMS, base + b / 2, 0.1, HAT, human(rng, 55))
    return name, song


def funk(name, seed=3):
    rng = random.Random(seed)
    song = Song(104)
    song.program(0, 7)
    song.program(1, 36)
    bass = [1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 1, 0, 1, 0, 0, 1]
    clav = [0, 0, 1, 0, 0, 1, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0]
    for bar in range(40):
        root, chord = MINOR[bar % 4]
        base = bar * 4
        for s in range(16):
            if bass[s]:
                song.note(1, base + s / 4, 0.2, root + (12 if s in (6, 12) else 0), human(rng, 100))
            if clav[s]:
                for c in chord:
                    song.note(0, base + s / 4, 0.12, c + 12, human(rng, 85))
            # Ghost notes on the snare between the backbeats.
            if s in (4, 12):
                song.note(DRUMS, base + s / 4, 0.2, SNARE, human(rng, 110))
            elif s in (7, 9, 15):
                song.note(DRUMS, base + s / 4, 0.2, SNARE, human(rng, 45, 5))
            if s in (0, 3, 10):
                song.note(DRUMS, base + s / 4, 0.2, KICK, human(rng, 105))
            if s % 2 == 0:
                song.note(DRUMS, base + s / 4, 0.1, HAT, human(rng, 70))
    return name, song


def offbeat(name, seed=4):
    """Loud chords on every off-beat, a soft bass on the beats, the drop on beat three."""
    rng = random.Random(seed)
    song = Song(135)
    song.program(0, 27)
    song.program(1, 33)
    for bar in range(56):
        root, chord = PROGRESSION[(bar // 2) % 4]
        base = bar * 4
        for b in range(4):
            for c in chord:
                song.note(0, base + b + 0.5, 0.2, c + 12, human(rng, 110))
            song.note(1, base + b, 0.45, root if b % 2 == 0 else root + 7, human(rng, 70))
            song.note(DRUMS, base + b + 0.5, 0.1, HAT, human(rng, 60))
        song.note(DRUMS, base + 2, 0.2, KICK, human(rng, 100))
        song.note(DRUMS, base + 2, 0.2, SIDE, human(rng, 95))
    return name, song


def waltz(name, seed=5):
    rng = random.Random(seed)
    song = Song(150, beats_per_bar=3)
    song.program(0, 0)
    song.program(1, 0)
    for bar in range(64):
        root, chord = PROGRESSION[(bar // 2) % 4]
        base = bar * 3
        song.note(1, base, 0.9, root, human(rng, 95))
        for b in (1, 2):
            for c in chord:
                song.note(0, base + b, 0.5, c, human(rng, 65))
        if bar % 2 == 0:
            song.note(0, base, 1.5, chord[2] + 12, human(rng, 90))
            song.note(0, base + 1.5, 1.5, chord[1] + 12, human(rng, 85))
        else:
            song.note(0, base, 3, chord[0] + 12, human(rng, 85))
    return name, song


def sparse(name, seed=6):
    rng = random.Random(seed)
    song = Song(78)
    song.program(0, 12)
    song.program(1, 12)
    rhythms = [[0, 1.5, 3], [0.5, 2, 2.75], [0, 1, 2.5], [1, 1.75, 3]]
    for bar in range(30):
        root, chord = MINOR[bar % 4]
        base = bar * 4
        for k, r in enumerate(rhythms[bar % 4]):
            song.note(0, base + r, 0.5, chord[k % 3] + 12, human(rng, 95))
        song.note(1, base, 1.5, root + 12, human(rng, 85))
    return name, song


def rock(name, bpm, seed=7):
    rng = random.Random(seed)
    song = Song(bpm)
    song.program(0, 29)
    song.program(1, 34)
    for bar in range(64):
        root, chord = PROGRESSION[bar % 4]
        base = bar * 4
        for e in range(8):
            song.note(0, base + e / 2, 0.4, root + 12, human(rng, 100))
            song.note(0, base + e / 2, 0.4, root + 19, human(rng, 95))
            song.note(1, base + e / 2, 0.4, root, human(rng, 100))
    rock_drums(song, rng, 64, hats=2, fill_every=4)
    return name, song


def swing(name, seed=8):
    """Swung sixteenths on the hats under a laid-back groove."""
    rng = random.Random(seed)
    song = Song(88)
    song.program(0, 4)
    song.program(1, 33)
    swing_at = [0, 0.3, 0.5, 0.8]
    for bar in range(32):
        root, chord = MINOR[bar % 4]
        base = bar * 4
        for b in range(4):
            for k, s in enumerate(swing_at):
                song.note(DRUMS, base + b + s, 0.1, HAT, human(rng, 75 if k == 0 else 50))
        for t in (0, 1.8, 2.5):
            song.note(DRUMS, base + t, 0.2, KICK, human(rng, 105))
        for t in (1, 3):
            song.note(DRUMS, base + t, 0.2, SNARE, human(rng, 100))
        for t in (0, 1.5, 2.3):
            for c in chord:
                song.note(0, base + t, 0.6, c, human(rng, 70))
        song.note(1, base, 1.5, root, human(rng, 95))
        song.note(1, base + 2.5, 1.2, root + 7, human(rng, 90))
    return name, song


def triplets(name, seed=9):
    rng = random.Random(seed)
    song = Song(112)
    song.program(0, 46)
    for bar in range(40):
        root, chord = PROGRESSION[bar % 4]
        base = bar * 4
        tones = [root + 12] + chord + [chord[0] + 12, chord[1] + 12]
        for t in range(12):
            song.note(0, base + t / 3, 0.3, tones[[0, 1, 2, 3, 4, 5, 4, 3, 2, 1, 2, 3][t]], human(rng, 90 if t % 3 == 0 else 70))
    return name, song


def tresillo(name, seed=10):
    """A 3-3-2 pulse on plucked strings over a straight beat."""
    rng = random.Random(seed)
    song = Song(142)
    song.program(0, 45)
    song.program(1, 38)
    for bar in range(60):
        root, chord = MINOR[bar % 4]
        base = bar * 4
        for t in (0, 0.75, 1.5, 2, 2.75, 3.5):
            for c in chord:
                song.note(0, base + t, 0.3, c + 12, human(rng, 100))
            song.note(1, base + t, 0.3, root, human(rng, 95))
    rock_drums(song, rng, 60, hats=2, fill_every=0, level=0.8)
    return name, song


def tempo_step(name, seed=11):
    """Eighth-note piano and drums that step up from 120 to 126 BPM halfway."""
    rng = random.Random(seed)
    song = Song(120)
    song.program(0, 1)
    song.tempo(96, 126)
    for bar in range(48):
        root, chord = PROGRESSION[bar % 4]
        base = bar * 4
        for e in range(8):
            song.note(0, base + e / 2, 0.4, chord[e % 3] + 12, human(rng, 95 if e % 2 == 0 else 75))
        song.note(0, base, 1.9, root + 12, human(rng, 90))
    rock_drums(song, rng, 48, hats=2, fill_every=8, level=0.9)
    return name, song


def legato_sixteenths(name, bpm, program, seed=13):
    """Distorted guitar playing sixteenths that ring into one another, palm-muted roots and fifths over drums."""
    rng = random.Random(seed)
    song = Song(bpm)
    song.program(0, program)
    song.program(1, 33)
    for bar in range(48):
        root, _ = MINOR[bar % 4]
        base = bar * 4
        for s in range(16):
            pitch = root + (12 if s % 8 in (3, 6) else 0)
            song.note(0, base + s / 4, 0.25, pitch + 12, human(rng, 105 if s % 4 == 0 else 92, 4))
            song.note(0, base + s / 4, 0.25, pitch + 19, human(rng, 100 if s % 4 == 0 else 88, 4))
        for b in range(4):
            song.note(1, base + b, 0.95, root, human(rng, 100))
    rock_drums(song, rng, 48, hats=2, fill_every=8)
    return name, song


def tempo_change(name, bpm, changes, program, seed):
    """Eighth-note chords, a bass note and drums under a changing tempo map: changes are (bar, bpm) pairs,
    each reached in steps of a bar from the bar before (a band drifting) or at once where it is the next bar."""
    rng = random.Random(seed)
    song = Song(bpm)
    song.program(0, program)
    for bar, target in changes:
        song.tempo(bar * 4, target)
    for bar in range(48):
        root, chord = PROGRESSION[bar % 4]
        base = bar * 4
        for e in range(8):
            song.note(0, base + e / 2, 0.4, chord[e % 3] + 12, human(rng, 95 if e % 2 == 0 else 75))
        song.note(0, base, 1.9, root + 12, human(rng, 90))
    rock_drums(song, rng, 48, hats=2, fill_every=8, level=0.9)
    return name, song


def songs():
    return [
        sixteenths("gen-sixteenths-176-drums", 176, 80, True, seed=21),
        sixteenths("gen-sixteenths-186-piano", 186, 0, False, seed=22),
        sixteenths("gen-sixteenths-170-guitar", 170, 28, True, seed=23),
        ballad("gen-ballad-95-band", True),
        ballad("gen-ballad-95-piano", False),
        funk("gen-funk-104"),
        offbeat("gen-offbeat-135"),
        waltz("gen-waltz-150"),
        sparse("gen-sparse-78-marimba"),
        rock("gen-rock-160", 160),
        swing("gen-swing-88"),
        triplets("gen-harp-triplets-112"),
        tresillo("gen-tresillo-142"),
        tempo_step("gen-tempo-step-120"),
        rock("gen-rock-118", 118, seed=12),
        # Written after the split was fixed: named to sort after every song before them, so no song
        # changes part.
        legato_sixteenths("late-legato-sixteenths-184", 184, 30),
        legato_sixteenths("late-legato-sixteenths-172", 172, 29, seed=14),
        legato_sixteenths("late-legato-sixteenths-188", 188, 30, seed=15),
        # Written once the tracker held its gaps tightly, to show whether it still follows a tempo that
        # moves; they sort last and fall in the tuning part.
        tempo_change("late-tempo-drift-100", 100, [(b, 100 + 0.25 * (b - 8)) for b in range(9, 41)], 4, seed=16),
        tempo_change("late-tempo-step-140", 140, [(20, 133), (36, 138)], 2, seed=17),
    ]
