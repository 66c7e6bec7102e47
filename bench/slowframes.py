#!/usr/bin/env python3
"""The slowest frames of a window run, and what happened in them.

    SNACKSTACK_FRAME_TABLE=/tmp/frames.tsv snackstack --data-dir D --frames 1800 --bot --ads none ...
    bench/slowframes.py /tmp/frames.tsv [PERCENT]

The game writes the table at the end of a window run when SNACKSTACK_FRAME_TABLE names a file: one line a
frame with the whole frame (work and swap, as --stats times it), each part, and what was noted in it (a
picture or a font atlas made and how long it took, a collection and its pause, the level loading, the cover
up or lifting, a text laid out afresh). This prints the slowest PERCENT of the frames (1 unless given) with
how far each part stood above its median, then how the run's frames split between the start scene, the
level change and play.
"""
import csv
import statistics
import sys

PARTS = ["Update", "WorldDraw", "UiDraw", "GlFinish", "Swap"]

rows = list(csv.DictReader(open(sys.argv[1]), delimiter="\t"))
share = float(sys.argv[2]) if len(sys.argv) > 2 else 1.0
if not rows:
    sys.exit("slowframes.py: the table holds no frames")
for r in rows:
    for k in ["frame", "frameMs"] + PARTS:
        r[k] = float(r[k])
loads = [r["frame"] for r in rows if "level loading" in r["notes"]]


def kind(r):
    if "level loading" in r["notes"]:
        return "loading"
    if not loads or r["frame"] < loads[0]:
        return "start scene"
    if "covered" in r["notes"]:
        return "under the cover"
    if "cover lifting" in r["notes"]:
        return "cover lifting"
    return "play"


median = {p: statistics.median(r[p] for r in rows) for p in PARTS}
count = max(1, int(len(rows) * share / 100))
slow = sorted(rows, key=lambda r: -r["frameMs"])[:count]
print(f"{len(rows)} frames, median {statistics.median(r['frameMs'] for r in rows):.2f} ms; the slowest {count}:")
print(f"{'frame':>6} {'ms':>6}  " + " ".join(f"{p:>9}" for p in PARTS) + "  (ms above the median)  kind, notes")
for r in slow:
    above = " ".join(f"{r[p] - median[p]:9.2f}" for p in PARTS)
    print(f"{int(r['frame']):6d} {r['frameMs']:6.2f}  {above}  {kind(r)}; {r['notes'][:140]}")
print("frames by kind: count, median ms, how many among the slowest")
for k in ["start scene", "loading", "under the cover", "cover lifting", "play"]:
    of = [r for r in rows if kind(r) == k]
    if of:
        print(f"  {k:16}{len(of):6d}{statistics.median(r['frameMs'] for r in of):8.2f}{sum(1 for r in slow if kind(r) == k):6d}")
