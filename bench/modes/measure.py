#!/usr/bin/env python3
"""Every mode measured in one run, on fresh folders, with the loop player (--autoplay loop): headless allocation
and update times, then (under Xvfb, when it is there) the window's frame rate and what it draws at 1280x720.
Usage (from the repository): python3 bench/modes/measure.py [--runs N] [--frames N] [--window-frames N] [--no-window]

Builds the Release build once, then runs the modes in turns (1..6, again for each run), so the home crater and
every other mode meet the same load; prints `uptime` before and after, and a Markdown table of medians (and
ranges over the runs) for bench/modes/README.md. Triangles and draw calls do not depend on the machine's load;
frame rates do. Timing lives here, never in the tests.
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import launch  # noqa: E402  (bench/launch.py, shared with the other measuring scripts)

MODES = [(1, "Home Crater"), (2, "Far Side"), (3, "Against the Clock"), (4, "Deep Mud"), (5, "Meteor Shower"), (6, "Free Clean")]


def run(cmd, args, window=False):
    """One launch on fresh folders (in a window: under its own Xvfb at 1280x720); returns its report."""
    return launch.run(cmd, args, window=window, screen="1280x720", prefix="grindle-modes-", timeout=1800)


def uptime():
    return subprocess.run(["uptime"], stdout=subprocess.PIPE, text=True).stdout.strip()


cell = launch.median_range


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=2)
    ap.add_argument("--frames", type=int, default=10000, help="headless frames per run (1/60 s each)")
    ap.add_argument("--window-frames", type=int, default=1500)
    ap.add_argument("--no-window", action="store_true")
    a = ap.parse_args()
    window = not a.no_window and shutil.which("xvfb-run") is not None
    work = tempfile.mkdtemp(prefix="grindle-modes-build-")
    cmd, _ = launch.build_release(os.path.join(work, "artifacts"))
    print("before:", uptime(), file=sys.stderr)
    rows = {n: {"alloc": [], "p50": [], "p99": [], "max": [], "fps": [], "ms99": [], "tri": [], "trimax": [], "draws": [], "ralloc": []}
            for n, _ in MODES}
    for r in range(a.runs):
        for n, title in MODES:
            h = run(cmd, ["--headless", "--mode", str(n), "--autoplay", "loop", "--seed", str(r + 1), "--frames", str(a.frames)])
            e = h["engine"]
            row = rows[n]
            row["alloc"].append(e["allocatedBytesPerFrame"])
            row["p50"].append(e["updateMsP50"])
            row["p99"].append(e["updateMsP99"])
            row["max"].append(e["updateMsMax"])
            if window:
                w = run(cmd, ["--mode", str(n), "--autoplay", "loop", "--seed", str(r + 1), "--frames", str(a.window_frames),
                              "--fps", "0", "--size", "1280x720"], window=True)
                g = w["render"]
                row["fps"].append(g["fpsP50"])
                row["ms99"].append(g["frameMsP99"])
                row["tri"].append(g["trianglesMean"] / 1000.0)
                row["trimax"].append(g["trianglesMax"] / 1000.0)
                row["draws"].append(g["drawCallsMean"])
                row["ralloc"].append(g["allocatedBytesPerFrame"])
            print(f"run {r + 1} mode {n} done", file=sys.stderr)
    print("after:", uptime(), file=sys.stderr)
    head = "| mode | headless B/frame | update ms p50 | p99 | max |"
    line = "|---|---|---|---|---|"
    if window:
        head += " window fps p50 | frame ms p99 | triangles mean / max (k) | draw calls mean | drawing B/frame |"
        line += "---|---|---|---|---|"
    print(head)
    print(line)
    for n, title in MODES:
        row = rows[n]
        text = f"| {n} {title} | {cell(row['alloc'])} | {cell(row['p50'], 3)} | {cell(row['p99'], 3)} | {cell(row['max'], 2)} |"
        if window:
            text += (f" {cell(row['fps'])} | {cell(row['ms99'])} | {cell(row['tri'])} / {cell(row['trimax'])} |"
                     f" {cell(row['draws'])} | {cell(row['ralloc'])} |")
        print(text)
    shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
