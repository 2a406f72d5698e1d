"""Standard MIDI files: a small writer for the generated songs and a reader that turns any file into
reference onsets (note-ons) and reference beats (its tempo map). Standard library only."""

import math
import struct

TICKS = 480

# General MIDI programs (0-based) whose sound swells in rather than strikes: bowed strings, string
# ensembles, choirs, pads and flutes. Their note-ons are not attacks a listener could tap to.
SWELLING_PROGRAMS = set(range(40, 45)) | set(range(48, 55)) | set(range(72, 80)) | set(range(88, 96))

# Notes quieter than this against the song's loudest (velocity and channel volume, both taken as
# 40 log10 of value/127, the General MIDI curve) are left out of the reference.
LEVEL_FLOOR_DB = -30.0

# Note-ons closer than this count as one attack: a chord, a kick under a bass note, and the rolled
# chords and flams the packaged songs write 10-20 ms apart, which are heard (and played) as one.
COMBINE_SECONDS = 0.025


def _varlen(value):
    out = [value & 0x7F]
    value >>= 7
    while value:
        out.append(0x80 | (value & 0x7F))
        value >>= 7
    return bytes(reversed(out))


class Song:
    """Events in beats (quarter notes); written as a format-1 file, one track per channel."""

    def __init__(self, bpm, beats_per_bar=4):
        self.tempos = [(0.0, bpm)]
        self.beats_per_bar = beats_per_bar
        self.notes = {}  # channel -> list of (start beat, length beats, pitch, velocity)
        self.programs = {}

    def program(self, channel, program):
        self.programs[channel] = program

    def note(self, channel, start, length, pitch, velocity):
        velocity = max(1, min(127, int(round(velocity))))
        self.notes.setdefault(channel, []).append((start, length, pitch, velocity))

    def tempo(self, beat, bpm):
        self.tempos.append((beat, bpm))

    def write(self, path):
        tracks = []
        meta = []
        for beat, bpm in self.tempos:
            micros = int(round(60_000_000 / bpm))
            meta.append((int(round(beat * TICKS)), bytes([0xFF, 0x51, 3]) + micros.to_bytes(3, "big")))
        meta.append((0, bytes([0xFF, 0x58, 4, self.beats_per_bar, 2, 24, 8])))
        tracks.append(meta)
        for channel, notes in sorted(self.notes.items()):
            events = []
            if channel in self.programs:
                events.append((0, bytes([0xC0 | channel, self.programs[channel]])))
            for start, length, pitch, velocity in notes:
                on = int(round(start * TICKS))
                off = max(on + 1, int(round((start + length) * TICKS)))
                events.append((on, bytes([0x90 | channel, pitch, velocity])))
                events.append((off, bytes([0x80 | channel, pitch, 0])))
            tracks.append(events)
        with open(path, "wb") as f:
            f.write(b"MThd" + struct.pack(">IHHH", 6, 1, len(tracks), TICKS))
            for events in tracks:
                # Note-offs before note-ons at the same tick, so a repeated pitch is struck again.
                events.sort(key=lambda e: (e[0], 0 if e[1][0] & 0xF0 == 0x80 else 1))
                body = bytearray()
                now = 0
                for tick, data in events:
                    body += _varlen(tick - now) + data
                    now = tick
                body += _varlen(0) + bytes([0xFF, 0x2F, 0])
                f.write(b"MTrk" + struct.pack(">I", len(body)) + body)


def read(path):
    """(onsets, beats, main bpm, beats per bar) of a MIDI file, times in seconds."""
    data = open(path, "rb").read()
    if data[:4] != b"MThd":
        raise ValueError(f"{path}: not a MIDI file")
    _, fmt, ntracks, division = struct.unpack(">IHHH", data[4:14])
    if division & 0x8000:
        raise ValueError(f"{path}: SMPTE time division is not handled")
    pos = 14
    events = []  # (tick, order, kind, payload)
    order = 0
    for _ in range(ntracks):
        if data[pos:pos + 4] != b"MTrk":
            break
        length = struct.unpack(">I", data[pos + 4:pos + 8])[0]
        body = data[pos + 8:pos + 8 + length]
        pos += 8 + length
        i, tick, status = 0, 0, 0
        while i < len(body):
            delta = 0
            while True:
                b = body[i]
                i += 1
                delta = (delta << 7) | (b & 0x7F)
                if b < 0x80:
                    break
            tick += delta
            b = body[i]
            if b >= 0x80:
                status = b
                i += 1
            if status == 0xFF:
                kind = body[i]
                i += 1
                n = 0
                while True:
                    c = body[i]
                    i += 1
                    n = (n << 7) | (c & 0x7F)
                    if c < 0x80:
                        break
                payload = body[i:i + n]
                i += n
                if kind == 0x51:
                    events.append((tick, order, "tempo", int.from_bytes(payload, "big")))
                elif kind == 0x58:
                    events.append((tick, order, "meter", payload[0]))
                elif kind == 0x2F:
                    break
            elif status in (0xF0, 0xF7):
                n = 0
                while True:
                    c = body[i]
                    i += 1
                    n = (n << 7) | (c & 0x7F)
                    if c < 0x80:
                        break
                i += n
            else:
                kind = status & 0xF0
                channel = status & 0x0F
                size = 1 if kind in (0xC0, 0xD0) else 2
                args = body[i:i + size]
                i += size
                if kind == 0x90 and args[1] > 0:
                    events.append((tick, order, "on", (channel, args[0], args[1])))
                elif kind == 0xC0:
                    events.append((tick, order, "program", (channel, args[0])))
                elif kind == 0xB0 and args[0] in (7, 11):
                    events.append((tick, order, "cc", (channel, args[0], args[1])))
            order += 1
    events.sort(key=lambda e: (e[0], e[1]))

    micros = 500_000
    last_tick, seconds = 0, 0.0
    programs = {}
    volume = {}
    meter = 4
    tempo_spans = {}  # bpm -> seconds at it
    notes = []
    for tick, _, kind, payload in events:
        step = (tick - last_tick) * micros / 1e6 / division
        if step:
            bpm = round(60e6 / micros, 2)
            tempo_spans[bpm] = tempo_spans.get(bpm, 0) + step
        seconds += step
        last_tick = tick
        if kind == "tempo":
            micros = payload
        elif kind == "meter":
            meter = payload
        elif kind == "program":
            programs[payload[0]] = payload[1]
        elif kind == "cc":
            volume[(payload[0], payload[1])] = payload[2]
        elif kind == "on":
            channel, _, velocity = payload
            if channel != 9 and programs.get(channel, 0) in SWELLING_PROGRAMS:
                continue
            level = 40 * math.log10(velocity / 127)
            for cc in (7, 11):
                v = volume.get((channel, cc), 127 if cc == 11 else 100)
                level += 40 * math.log10(max(v, 1) / 127)
            notes.append((seconds, level))
    if not notes:
        return [], [], 120.0, meter
    loudest = max(level for _, level in notes)
    onsets = []
    for time, level in sorted(notes):
        if level < loudest + LEVEL_FLOOR_DB:
            continue
        if onsets and time - onsets[-1] < COMBINE_SECONDS:
            continue
        onsets.append(time)

    # Beats: every quarter note of the tempo map from the start to the last attack.
    tempo_events = [(0, 500_000)] + [(e[0], e[3]) for e in events if e[2] == "tempo"]
    tempo_events.sort(key=lambda e: e[0])
    beats = []
    end = onsets[-1] + 0.01
    tick = 0
    index = 0
    time = 0.0
    micros = 500_000
    while time <= end:
        beats.append(time)
        next_tick = tick + division
        while index + 1 < len(tempo_events) and tempo_events[index + 1][0] <= tick:
            index += 1
            micros = tempo_events[index][1]
        # Walk the quarter through any tempo change inside it.
        t, now, m, k = tick, time, micros, index
        while t < next_tick:
            stop = next_tick
            if k + 1 < len(tempo_events) and tempo_events[k + 1][0] < next_tick:
                stop = max(t, tempo_events[k + 1][0])
            now += (stop - t) * m / 1e6 / division
            t = stop
            if k + 1 < len(tempo_events) and tempo_events[k + 1][0] <= t:
                k += 1
                m = tempo_events[k][1]
        tick, time = next_tick, now
    main_bpm = max(tempo_spans.items(), key=lambda kv: kv[1])[0] if tempo_spans else 120.0
    return onsets, beats, main_bpm, meter
