#!/usr/bin/env python3
"""Puts the presses inject.py made beside the game's log of the taps it judged, in order, and prints as JSON how
far each judged press time is from its true time, and how far the frame that saw it was: the error the judgement
would have if it went by frames.

  press_errors.py PRESSES_JSONL GAME_LOG [EXTRA_JSON]
"""
import json
import math
import re
import sys

# Presses whose true time is known to within a millisecond (the server answered at once).
TIGHT = 0.001
LINE = re.compile(r"Sync test: tap pressed at (?P<pressed>[-0-9.NaN]+) s, seen by the frame polled at (?P<poll>[0-9.]+) s")


def percentile(values, q):
    if not values:
        return None
    ordered = sorted(values)
    return ordered[max(1, math.ceil(q * len(ordered))) - 1]


def figures(errors):
    absolute = [abs(e) for e in errors]
    return {
        "p50": round(percentile(errors, 0.5), 2) if errors else None,
        "p99Abs": round(percentile(absolute, 0.99), 2) if errors else None,
        "maxAbs": round(max(absolute), 2) if errors else None,
    }


def main():
    presses = [json.loads(line) for line in open(sys.argv[1]) if line.strip()]
    taps = [m for m in (LINE.search(line) for line in open(sys.argv[2], errors="replace")) if m]
    extra = json.loads(sys.argv[3]) if len(sys.argv) > 3 else {}
    judged, framed, brackets, outside, tight = [], [], [], [], []
    for press, tap in zip(presses, taps):
        true = (press["before"] + press["after"]) / 2
        brackets.append((press["after"] - press["before"]) * 1000)
        pressed = float(tap["pressed"])
        if math.isfinite(pressed):
            judged.append((pressed - true) * 1000)
            # The server took the press somewhere between the two readings: only what lies beyond them is error.
            beyond = max(press["before"] - pressed, pressed - press["after"], 0.0)
            outside.append(math.copysign(beyond * 1000, pressed - true))
            if press["after"] - press["before"] <= TIGHT:
                tight.append((pressed - true) * 1000)
        framed.append((float(tap["poll"]) - true) * 1000)
    result = dict(extra)
    result.update({
        "presses": len(presses),
        "tapsLogged": len(taps),
        "withPressTime": len(judged),
        "judgedMinusTrueMs": figures(judged),
        "judgedBeyondTrueBracketMs": figures(outside),
        "tightBracketPresses": len(tight),
        "judgedMinusTrueTightMs": figures(tight),
        "frameMinusTrueMs": figures(framed),
        "trueTimeBracketMs": {"p50": round(percentile(brackets, 0.5), 3) if brackets else None,
                              "max": round(max(brackets), 3) if brackets else None},
    })
    print(json.dumps(result))


if __name__ == "__main__":
    main()
