#!/usr/bin/env python3
"""The development build (JIT) and the build players install (compiled ahead of time) measured side by side,
in one run, on fresh folders: start-up, the slowest frame after the warm-up, allocation, memory, size and the
window's frame rate. Usage (from the repository): python3 bench/native/measure.py [--runs N]

Builds both (Release), starts one Xvfb for the window figures (skipped without Xvfb) and prints a Markdown
table of medians (and ranges) for bench/native/README.md. Timing lives here, never in the tests.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import launch  # noqa: E402  (bench/launch.py, shared with the other measuring scripts)


def build(work):
    jit, jit_dir = launch.build_release(os.path.join(work, "jit-artifacts"))
    subprocess.run(["dotnet", "publish", "src/Grindle", "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true",
                    "-warnaserror", "-nologo", "-v", "quiet", "--artifacts-path", os.path.join(work, "aot-artifacts"),
                    "-o", os.path.join(work, "aot")], cwd=launch.REPO, check=True)
    return {
        "JIT": jit,
        "AOT": [os.path.join(work, "aot", "Grindle")],
    }, jit_dir, os.path.join(work, "aot")


def run(cmd, args, window=False):
    """One launch on fresh folders (in a window: under its own Xvfb at 1920x1080); returns its report."""
    return launch.run(cmd, args, window=window, screen="1920x1080", prefix="grindle-bench-", timeout=900, screenshots=True)


def rss_of(cmd, args):
    """Peak resident memory of one launch, read by /usr/bin/time (kB)."""
    home, env = launch.fresh_home("grindle-bench-")
    out = subprocess.run(["/usr/bin/time", "-f", "%M"] + cmd + args + launch.folders(home),
                         env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, check=True)
    shutil.rmtree(home, ignore_errors=True)
    return int(out.stderr.strip().splitlines()[-1]) / 1024


def fmt(values, unit="", digits=1):
    return launch.median_range(values, digits=digits, unit=unit)


def size_mb(folder, names=None):
    total = 0
    for root, _, files in os.walk(folder):
        for name in files:
            if names is None or name in names:
                total += os.path.getsize(os.path.join(root, name))
    return total / (1024 * 1024)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=3)
    parser.add_argument("--frames", type=int, default=10000)
    a = parser.parse_args()
    work = tempfile.mkdtemp(prefix="grindle-native-bench-")
    builds, jit_dir, aot_dir = build(work)

    print("| figure | JIT (development build) | AOT (installed build) |")
    print("|---|---|---|", flush=True)

    def row(name, values):
        print(f"| {name} | {values['JIT']} | {values['AOT']} |", flush=True)

    headless = ["--headless", "--seed", "1"]
    # Start to the first frame (engine.startupMs), first launch on fresh folders.
    for label, args in (("start to first frame, headless menu (ms)", ["--scene", "MainMenu", "--frames", "2"]),
                        ("start to first frame, headless gameplay (ms)", ["--scene", "Gameplay", "--frames", "2"])):
        row(label, {b: fmt([run(c, headless + args)["engine"]["startupMs"] for _ in range(a.runs)], digits=0)
                    for b, c in builds.items()})

    # The four long headless runs: slowest frame after the warm-up and allocation per frame.
    plays = (("menu", []), ("clean", ["--scene", "Gameplay", "--autoplay", "clean"]),
             ("coils", ["--scene", "Gameplay", "--autoplay", "coils"]), ("loop", ["--scene", "Gameplay", "--autoplay", "loop"]))
    slow = {b: [] for b in builds}
    alloc = {b: {} for b in builds}
    for name, args in plays:
        for b, c in builds.items():
            for _ in range(a.runs):
                e = run(c, headless + ["--frames", str(a.frames)] + args)["engine"]
                slow[b].append(e["updateMsMax"])
                alloc[b].setdefault(name, []).append(e["allocatedBytesPerFrame"])
    row(f"slowest frame after the warm-up, {a.frames:,} frames menu/clean/coils/loop (ms)", {b: fmt(slow[b], digits=2) for b in builds})
    row("allocation per frame menu / clean / coils / loop (B)",
        {b: " / ".join(fmt(alloc[b][n]) for n, _ in plays) for b in builds})
    row(f"resident memory, {a.frames:,} loop frames (MB)",
        {b: fmt([rss_of(c, headless + ["--frames", str(a.frames), "--scene", "Gameplay", "--autoplay", "loop"]) for _ in range(a.runs)], digits=0)
         for b, c in builds.items()})
    row("executable + native libraries (MB)",
        {"JIT": f"{size_mb(jit_dir):.1f} (build output; needs the .NET runtime)",
         "AOT": f"{size_mb(aot_dir, {'Grindle'}):.1f} + {size_mb(aot_dir, {'libraylib.so', 'libe_sqlite3.so'}):.1f}"})

    if shutil.which("xvfb-run"):
        row("window first launch, start to first frame (ms)",
            {b: fmt([run(c, ["--frames", "3"], window=True)["engine"]["startupMs"] for _ in range(a.runs)], digits=0)
             for b, c in builds.items()})
        start_view = {b: [run(c, ["--scene", "Gameplay", "--frames", "900", "--fps", "0"], window=True)["render"]
                          for _ in range(a.runs)] for b, c in builds.items()}
        row("window 1280×720 start view, --fps 0: fps median",
            {b: fmt([r["fpsP50"] for r in start_view[b]]) for b in builds})
        row("the same: triangles / draw calls",
            {b: f"{statistics.median(r['trianglesMean'] for r in start_view[b]) / 1000:.1f}k / "
                f"{statistics.median(r['drawCallsMean'] for r in start_view[b]):.0f}" for b in builds})
        loop = {b: [run(c, ["--scene", "Gameplay", "--autoplay", "loop", "--size", "1920x1080", "--frames", "2400", "--fps", "0"], window=True)["render"]
                    for _ in range(a.runs)] for b, c in builds.items()}
        row("window 1920×1080 loop player, --fps 0: fps median / frame p99 (ms)",
            {b: f"{fmt([r['fpsP50'] for r in loop[b]])} / {fmt([r['frameMsP99'] for r in loop[b]])}" for b in builds})
    else:
        print("bench: xvfb-run is not installed; the window figures are left out", file=sys.stderr)
    shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
