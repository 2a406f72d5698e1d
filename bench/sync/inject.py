#!/usr/bin/env python3
"""Presses Space (or clicks the left button, with "click") through XTEST at known moments (CLOCK_MONOTONIC, the clock the X server stamps events with) and
prints them as JSON lines: before the request went out, and after the server had taken it (XSync's reply). Each
press is released at once, so most begin and end within one of the game's frames.

  inject.py COUNT [key|click] [MIN_GAP MAX_GAP]
"""
import ctypes
import json
import random
import sys
import time


def main():
    count = int(sys.argv[1])
    click = len(sys.argv) > 2 and sys.argv[2] == "click"
    low, high = (float(sys.argv[3]), float(sys.argv[4])) if len(sys.argv) > 4 else (0.3, 0.6)
    x11 = ctypes.CDLL("libX11.so.6")
    xtst = ctypes.CDLL("libXtst.so.6")
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x11.XKeysymToKeycode.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
    x11.XKeysymToKeycode.restype = ctypes.c_ubyte
    x11.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
    xtst.XTestFakeKeyEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
    xtst.XTestFakeButtonEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
    press = (lambda down: xtst.XTestFakeButtonEvent(display, 1, down, 0)) if click else \
        (lambda down: xtst.XTestFakeKeyEvent(display, space, down, 0))
    display = x11.XOpenDisplay(None)
    space = x11.XKeysymToKeycode(display, 0x20)
    rng = random.Random(23)
    for _ in range(count):
        time.sleep(rng.uniform(low, high))
        before = time.monotonic()
        press(1)
        x11.XSync(display, 0)
        after = time.monotonic()
        press(0)
        x11.XSync(display, 0)
        print(json.dumps({"before": before, "after": after}), flush=True)


if __name__ == "__main__":
    main()
