#!/usr/bin/env python3
"""One recorder for sight and sound, on one clock (CLOCK_MONOTONIC): one thread reads a small patch of the X
screen over and over (XGetSubImage, a fraction of a millisecond apart) and notes each time it turns white; another
reads the null sink's monitor through parec in blocks of 20 ms (a shorter latency on the monitor shortens the sink's and starves the game's stream under load) and notes each click onset. Prints,
as JSON, the offset of each flash's leading edge from the nearest click onset, and the resolution of both.

  record.py X Y SECONDS MONITOR [EXTRA_JSON]
"""
import ctypes
import json
import math
import subprocess
import sys
import threading
import time

RATE = 48000
PAIR_WINDOW = 0.1


def percentile(values, q):
    if not values:
        return None
    ordered = sorted(values)
    return ordered[max(1, math.ceil(q * len(ordered))) - 1]


def watch_screen(x, y, until, edges, gaps, lengths):
    x11 = ctypes.CDLL("libX11.so.6")
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x11.XDefaultRootWindow.restype = ctypes.c_ulong
    x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
    x11.XGetImage.restype = ctypes.c_void_p
    x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                              ctypes.c_ulong, ctypes.c_int]
    x11.XGetSubImage.restype = ctypes.c_void_p
    x11.XGetSubImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                                 ctypes.c_ulong, ctypes.c_int, ctypes.c_void_p, ctypes.c_int, ctypes.c_int]
    display = x11.XOpenDisplay(None)
    root = x11.XDefaultRootWindow(display)
    zpixmap, all_planes = 2, 0xFFFFFFFF
    image = x11.XGetImage(display, root, x, y, 2, 2, all_planes, zpixmap)
    # XImage: width, height, xoffset, format (ints), then the data pointer.
    data = ctypes.cast(ctypes.c_void_p.from_address(image + 16).value, ctypes.POINTER(ctypes.c_uint8))
    white, last = False, time.monotonic()
    while last < until:
        x11.XGetSubImage(display, root, x, y, 2, 2, all_planes, zpixmap, image, 0, 0)
        now = time.monotonic()
        level = (data[0] + data[1] + data[2]) / 3
        is_white = level >= 128
        if is_white and not white:
            # It turned white between the last read and this one: the middle, within half the gap.
            edges.append(((last + now) / 2, now - last))
        elif white and not is_white and edges:
            # A flash is drawn for one frame: how long it stayed up is how long that frame was shown.
            lengths.append((last + now) / 2 - edges[-1][0])
        white = is_white
        gaps.append(now - last)
        last = now


def listen(monitor, until, blocks, out):
    parec = subprocess.Popen(["parec", "-d", monitor, "--latency-msec=20", "--raw", "--format=s16le", "--channels=1",
                              f"--rate={RATE}"], stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
    read = 0
    chunks = []
    try:
        while time.monotonic() < until:
            chunk = parec.stdout.read1(4096)
            if not chunk:
                break
            now = time.monotonic()
            chunks.append(chunk)
            read += len(chunk) // 2
            blocks.append((read, now))
    finally:
        parec.kill()
        parec.wait()
    out.append(b"".join(chunks))


def click_onsets(raw, blocks, threshold=0.2, quiet_seconds=0.1):
    samples = memoryview(raw).cast("h")
    # A block arrives after its last sample was taken: the earliest arrival less its samples' length bounds when
    # the first sample was taken; every sample is counted on from there.
    start = min(arrival - count / RATE for count, arrival in blocks)
    level, quiet = threshold * 32768, int(quiet_seconds * RATE)
    found, last_loud = [], -quiet
    for i in range(len(samples)):
        if abs(samples[i]) >= level:
            if i - last_loud >= quiet:
                found.append(start + i / RATE)
            last_loud = i
    spread = sorted(arrival - count / RATE - start for count, arrival in blocks)
    return found, percentile(spread, 0.5)


def main():
    x, y, seconds, monitor = int(sys.argv[1]), int(sys.argv[2]), float(sys.argv[3]), sys.argv[4]
    extra = json.loads(sys.argv[5]) if len(sys.argv) > 5 else {}
    until = time.monotonic() + seconds
    edges, gaps, blocks, raw, lengths = [], [], [], [], []
    threads = [threading.Thread(target=watch_screen, args=(x, y, until, edges, gaps, lengths)),
               threading.Thread(target=listen, args=(monitor, until, blocks, raw))]
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    clicks, block_lag = click_onsets(raw[0], blocks)
    skip = clicks[0] + 0.25 if clicks else 0
    offsets, excess = [], []
    for index, (t, _) in enumerate(edges):
        if t < skip or not clicks:
            continue
        nearest = min(clicks, key=lambda c: abs(c - t))
        # Within a tenth of a second: a click the sound dropped, or one it played twice a stream buffer (about 186
        # ms) away, is left unpaired rather than measured as a sync error.
        if abs(nearest - t) < PAIR_WINDOW:
            offsets.append((t - nearest) * 1000)
            # A click can fall anywhere within the frame that is nearest to it: up to half that frame's time on
            # screen is the frame rate's share of the offset, the rest is the clocks'.
            if index < len(lengths):
                excess.append(max(0.0, abs(t - nearest) - lengths[index] / 2) * 1000)
    absolute = [abs(o) for o in offsets]
    r2 = lambda v: None if v is None else round(v, 2)
    result = dict(extra)
    result.update({
        "flashes": len(edges),
        "clicks": len(clicks),
        "paired": len(offsets),
        "pairWindowMs": PAIR_WINDOW * 1000,
        "flashMinusClickMs": {
            "p50": r2(percentile(offsets, 0.5)),
            "mean": r2(sum(offsets) / len(offsets)) if offsets else None,
            "p99Abs": r2(percentile(absolute, 0.99)),
            "maxAbs": r2(max(absolute)) if absolute else None,
        },
        "beyondHalfTheFrameMs": {"p50": r2(percentile(excess, 0.5)), "p99": r2(percentile(excess, 0.99)),
                                 "max": r2(max(excess)) if excess else None},
        "flashShownMs": {"p50": r2(1000 * percentile(lengths, 0.5)) if lengths else None,
                         "p99": r2(1000 * percentile(lengths, 0.99)) if lengths else None},
        "resolutionMs": {
            "flashEdgeP50": r2(1000 * percentile(gaps, 0.5)) if gaps else None,
            "flashEdgeP99": r2(1000 * percentile(gaps, 0.99)) if gaps else None,
            "flashEdgeMax": r2(1000 * max(gaps)) if gaps else None,
            "clickOnsetBlockLagP50": r2(1000 * block_lag) if block_lag is not None else None,
        },
        "offsetsMs": [round(o, 1) for o in offsets],
    })
    print(json.dumps(result))


if __name__ == "__main__":
    main()
