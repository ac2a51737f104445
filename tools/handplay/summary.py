#!/usr/bin/env python3
"""Tallies a handplay results.csv by level and input: races, wins, rival first, knock-outs, times, and where the
can stood (world x, from the game's trace) when a knock-out ended the race.
usage: summary.py OUT_DIR [causes.csv]   (causes.csv: race,hazard lines from causes.sh or read off cards.sh's picture)
SEEDS=11,12,13 keeps only those seeds, to compare two runs on the same courses."""
import csv, os, sys
from collections import defaultdict

out = sys.argv[1]
causes = {}
if len(sys.argv) > 2 and os.path.exists(sys.argv[2]):
    for row in csv.reader(open(sys.argv[2])):
        if len(row) >= 2 and not row[0].startswith('#'):
            causes[row[0].strip()] = row[1].strip()

def last_trace(tag):
    path = os.path.join(out, tag + '.trace.csv')
    if not os.path.exists(path):
        return None
    rows = [r for r in csv.reader(open(path)) if r and r[0].isdigit()]
    flight = [r for r in rows if r[2] == 'RaceFlight']
    return (float(flight[-1][3]), float(flight[-1][4])) if flight else None

keep = set(os.environ['SEEDS'].split(',')) if os.environ.get('SEEDS') else None
cells = defaultdict(list)
for r in csv.DictReader(open(os.path.join(out, 'results.csv'))):
    if keep is not None and r['seed'] not in keep:
        continue
    if r['outcome'] in ('none', 'error'):
        continue
    cells[(int(r['level']), r['input'])].append(r)

print('| level | input | races | wins | rival first | knock-outs (by what) | launch to first warning sign in view, s | race length, s |')
print('|---|---|---|---|---|---|---|---|')
for (level, inp) in sorted(cells):
    rs = cells[(level, inp)]
    n = len(rs)
    wins = sum(r['outcome'] == 'win' for r in rs)
    rival = sum(r['outcome'] == 'rival' for r in rs)
    kos = [r for r in rs if r['outcome'] == 'knockout']
    by = defaultdict(int)
    for r in kos:
        by[causes.get(f"L{level}-{inp}-s{r['seed']}", '?')] += 1
    hz = sorted(float(r['launch_to_first_warning_s']) for r in rs if r['launch_to_first_warning_s'])
    ln = sorted(float(r['launch_to_end_s']) for r in rs if r['launch_to_end_s'])
    rng = lambda v: f"{v[0]:.1f} to {v[-1]:.1f}" if v else '-'
    kotext = f"{len(kos)}" + (" (" + ", ".join(f"{k} {v}" for k, v in sorted(by.items())) + ")" if kos else "")
    print(f"| {level} | {inp} | {n} | {wins} | {rival} | {kotext} | {rng(hz)} | {rng(ln)} |")

print()
print('knock-outs, where the can was (world x, y) on its last frame of flight:')
for (level, inp) in sorted(cells):
    for r in cells[(level, inp)]:
        if r['outcome'] != 'knockout':
            continue
        tag = f"L{level}-{inp}-s{r['seed']}"
        t = last_trace(tag)
        pos = f"x {t[0]:+.2f}, y {t[1]:.1f}" if t else '?'
        print(f"  {tag}: {causes.get(tag, '?')}, {pos}, {float(r['launch_to_end_s']):.1f} s after launch")
