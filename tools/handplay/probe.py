#!/usr/bin/env python3
"""Times how the can answers a --probe run's key press or pointer stroke, from the can's x on every look.
usage: probe.py RACE.log [wrap_px]   (wrap_px: how far the can jumps when it wraps, about 573 on 750 x 1334)"""
import sys

path = sys.argv[1]
period = float(sys.argv[2]) if len(sys.argv) > 2 else 573.0
looks, events = [], []
for line in open(path):
    f = line.split()
    if len(f) >= 6 and f[1] == 'probe' and f[2] == 't':
        looks.append((float(f[3]), float(f[5])))
    elif len(f) >= 3 and f[1] == 'probe:':
        events.append((float(f[0]), ' '.join(f[2:])))
# events are on the player's clock; looks carry the time since the launch was noticed: align through the nearest look
clock = [(float(l.split()[0]), float(l.split()[3])) for l in open(path) if ' probe t ' in l]
def since_launch(at):
    return min(clock, key=lambda c: abs(c[0] - at))[1]

xs, off, prev = [], 0.0, None
for t, x in looks:
    if prev is not None and abs(x - prev) > 300:
        off += period if x < prev else -period
    xs.append((t, x + off))
    prev = x

def x_at(t):
    return min(xs, key=lambda p: abs(p[0] - t))[1]

def first_move(t0, px=6):
    x0 = x_at(t0)
    for t, x in xs:
        if t >= t0 and abs(x - x0) >= px:
            return t - t0
    return float('nan')

def settle(t0, still=3, span=0.15):
    for i, (t, x) in enumerate(xs):
        if t < t0:
            continue
        later = [p for p in xs[i:] if p[0] <= t + span]
        if later and later[-1][0] - t >= span * 0.8 and max(p[1] for p in later) - min(p[1] for p in later) <= still:
            return t - t0, x
    return float('nan'), xs[-1][1]

for at, what in events:
    t0 = since_launch(at)
    x0 = x_at(t0)
    if what.endswith(' up'):
        dt, x_end = settle(t0)
        print(f"{what} at {t0:.2f} s after the launch: the can coasts {dt:.2f} s more and {x_end - x0:+.0f} px")
        continue
    fm = first_move(t0)
    dt, x_end = settle(t0 + (0 if fm != fm else fm))
    print(f"{what} at {t0:.2f} s after the launch: first visible move after {fm:.2f} s; "
          f"it comes to rest {fm + dt:.2f} s after the press, {x_end - x0:+.0f} px from where it was")
