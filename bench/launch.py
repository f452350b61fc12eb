"""What the measuring scripts under bench/ share: the Release build, one launch of the game on fresh folders
(in a window: under its own Xvfb) returning its report, and a figure's median with its range.
The scripts put bench/ on their import path, so each still runs from the repository as its README says.
"""
import json
import os
import random
import shutil
import statistics
import subprocess
import tempfile

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))


def build_release(artifacts):
    """The development (JIT) Release build into `artifacts`; returns the command that starts it and its folder."""
    subprocess.run(["dotnet", "build", "src/Grindle", "-c", "Release", "-nologo", "-v", "quiet",
                    "--artifacts-path", artifacts], cwd=REPO, check=True)
    folder = os.path.join(artifacts, "bin", "Grindle", "release")
    return ["dotnet", os.path.join(folder, "Grindle.dll")], folder


def fresh_home(prefix):
    """A new folder to stand for the player's home, and an environment whose home and XDG folders are in it."""
    home = tempfile.mkdtemp(prefix=prefix)
    env = dict(os.environ, HOME=home, XDG_DATA_HOME=os.path.join(home, "data"),
               XDG_STATE_HOME=os.path.join(home, "state"), XDG_CONFIG_HOME=os.path.join(home, "config"))
    return home, env


def folders(home):
    """The game's folder options, all inside `home`."""
    return ["--data-dir", os.path.join(home, "data"), "--log-dir", os.path.join(home, "logs"),
            "--config-dir", os.path.join(home, "config")]


def run(cmd, args, window=False, screen="1280x720", prefix="grindle-bench-", timeout=900, screenshots=False):
    """One launch on fresh folders (in a window: under its own Xvfb with a screen of `screen`); returns its report.
    With `screenshots`, the game's screenshot folder is among the fresh ones too."""
    home, env = fresh_home(prefix)
    report = os.path.join(home, "r.json")
    xvfb = ["xvfb-run", "-a", "-n", str(random.randint(200, 30000)), "-s", f"-screen 0 {screen}x24"] if window else []
    full = xvfb + cmd + args + ["--report", report] + folders(home)
    if screenshots:
        full += ["--screenshot-dir", os.path.join(home, "shots")]
    p = subprocess.run(full, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, timeout=timeout)
    if p.returncode != 0:
        raise RuntimeError(f"{' '.join(full)} exited {p.returncode}: {p.stderr[-2000:]}")
    with open(report) as f:
        data = json.load(f)
    shutil.rmtree(home, ignore_errors=True)
    return data


def median_range(values, digits=1, unit=""):
    """The median, and the range when the runs differ; a dash for no values (missing ones left out)."""
    values = [v for v in values if v is not None]
    if not values:
        return "—"
    med = statistics.median(values)
    lo, hi = min(values), max(values)
    if lo == hi:
        return f"{med:.{digits}f}{unit}"
    return f"{med:.{digits}f}{unit} ({lo:.{digits}f}–{hi:.{digits}f})"
