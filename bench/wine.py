#!/usr/bin/env python3
"""The Windows game under Wine beside the Linux game, both as packaged (packaging/package.sh), run after run.

  python3 bench/wine.py [--runs 5] [--packages DIR] [--out FILE]

DIR holds tugtown-linux-x64.tar.gz and tugtown-win-x64.zip (default: artifacts/, made with package.sh when
missing). Each run measures, on each side in turn (the side that goes first alternating):

  autoplay   headless autoplay of 5400 game seconds from a fresh save (seed 3): game seconds per wall second
  startup    the window, 3 s from a save past the consent dialog: first frame and "Level1" playable
  window     the window, 20 s of autoplay from that save: frames drawn per second

The windows open on $DISPLAY, else on one xvfb-run display (1280x1024) for the whole run.

Wine runs in a prefix of its own in the temporary folder, made before the runs (the figures are the game's, not
the prefix's making; each run still starts Wine's server, as a player's first start does), and with the runtime's
write-xor-execute code mapping off (Wine 8 does not do the memory placeholders it needs; see
tests/EndToEnd.Tests/Windows/Wine.cs). Prints median and range.
"""
import argparse
import json
import os
import shutil
import statistics
import subprocess
import sys
import tarfile
import tempfile
import zipfile

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
WINE = next((p for p in ["/usr/lib/wine/wine64", shutil.which("wine64") or "", shutil.which("wine") or ""] if p and os.path.exists(p)), None)


def windows_path(p):
    return "Z:" + os.path.abspath(p).replace("/", "\\")


def wine_env(prefix):
    env = dict(os.environ, WINEPREFIX=prefix, WINEDEBUG="-all", WINEDLLOVERRIDES="winealsa.drv=d;winepulse.drv=d",
               DOTNET_EnableWriteXorExecute="0")
    return env


def run(cmd, env=None, window=False):
    # into a file, not a pipe: what Wine starts on the way (the desktop's window) keeps the streams it was given
    with tempfile.TemporaryFile("w+") as err:
        done = subprocess.run(cmd, env=env, stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=err)
        if done.returncode != 0:
            err.seek(0)
            print(f"{' '.join(cmd[:6])} ... ended with exit {done.returncode}: {err.read().strip()[-300:]}", file=sys.stderr)
    return done.returncode


class Side:
    def __init__(self, name, command, env, path):
        self.name, self.command, self.env, self.path = name, command, env, path

    def game(self, *args, window=False, report):
        argv = [a if not a.startswith("/") else self.path(a) for a in args]
        run([*self.command, *argv, "--report", self.path(report)], env=self.env, window=window)
        return json.load(open(report)) if os.path.exists(report) else None


def measure(side, seed_save):
    figures = {}
    with tempfile.TemporaryDirectory() as d:
        r = side.game("--headless", "--autoplay", "--seed", "3", "--seconds", "5400", "--data-dir", os.path.join(d, "a"), report=os.path.join(d, "a.json"))
        if r:
            figures["speed"] = r["gameSeconds"] / r["wallSeconds"]
        shutil.copytree(seed_save, os.path.join(d, "s"))
        r = side.game("--seconds", "3", "--data-dir", os.path.join(d, "s"), window=True, report=os.path.join(d, "s.json"))
        if r:
            figures["firstFrame"] = r["firstFrameMillis"]
            figures["playable"] = r["playableMillis"]
        shutil.copytree(seed_save, os.path.join(d, "w"))
        r = side.game("--autoplay", "--seconds", "20", "--data-dir", os.path.join(d, "w"), window=True, report=os.path.join(d, "w.json"))
        if r:
            figures["fps"] = r["frames"] / r["wallSeconds"]
    return figures


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--packages", default=os.path.join(REPO, "artifacts"))
    ap.add_argument("--out")
    a = ap.parse_args()
    if not os.environ.get("DISPLAY"):
        # one display for every run: Wine's desktop belongs to the display its first window opened on
        os.execvp("xvfb-run", ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", sys.executable, *sys.argv])
    if WINE is None:
        sys.exit("wine.py: wine64 is not installed (Debian: apt-get install wine64)")
    tarball = os.path.join(a.packages, "tugtown-linux-x64.tar.gz")
    zipped = os.path.join(a.packages, "tugtown-win-x64.zip")
    if not (os.path.exists(tarball) and os.path.exists(zipped)):
        subprocess.run(["bash", os.path.join(REPO, "packaging", "package.sh"), a.packages], check=True, stdout=subprocess.DEVNULL)
    with tempfile.TemporaryDirectory() as work:
        with tarfile.open(tarball) as t:
            t.extractall(os.path.join(work, "linux"))
        with zipfile.ZipFile(zipped) as z:
            z.extractall(os.path.join(work, "windows"))
        prefix = os.path.join(work, "prefix")
        os.makedirs(prefix)
        env = wine_env(prefix)
        quiet = dict(stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        server = os.path.join(os.path.dirname(WINE), "wineserver")
        subprocess.run([WINE, "wineboot", "--init"], env=dict(env, WINEDLLOVERRIDES="mscoree=d;mshtml=d"), check=True, **quiet)
        # until the server that made the prefix has ended and written it, a window takes seconds to open
        subprocess.run([server, "-w"], env=env, **quiet)
        try:
            linux = Side("Linux", [os.path.join(work, "linux", "tugtown", "tugtown")], None, lambda p: p)
            windows = Side("Windows under Wine", [WINE, os.path.join(work, "windows", "tugtown", "tugtown.exe")], env, windows_path)
            seed_save = os.path.join(work, "seed")
            run([*linux.command, "--headless", "--autoplay", "--seconds", "5", "--data-dir", seed_save])
            results = {linux.name: [], windows.name: []}
            for i in range(a.runs):
                for side in ((linux, windows) if i % 2 == 0 else (windows, linux)):
                    results[side.name].append(measure(side, seed_save))
        finally:
            subprocess.run([server, "-k"], env=env, **quiet)
    rows = [("speed", "headless autoplay, 5400 game s, seed 3: × real time", "{:.0f}"),
            ("firstFrame", "window start-up: first frame ms", "{:.0f}"),
            ("playable", "window start-up: \"Level1\" playable ms", "{:.0f}"),
            ("fps", "window, 20 s of autoplay: frames a second", "{:.0f}")]
    lines = [f"| Figure ({a.runs} interleaved runs) | Linux (tarball) | Windows zip under Wine |", "|---|---|---|"]
    for key, label, fmt in rows:
        cells = []
        for side in (linux.name, windows.name):
            values = [r[key] for r in results[side] if key in r]
            cells.append(f"{fmt.format(statistics.median(values))} ({fmt.format(min(values))}–{fmt.format(max(values))})" if values else "no run")
        lines.append(f"| {label} | {cells[0]} | {cells[1]} |")
    print("\n".join(lines))
    if a.out:
        with open(a.out, "w") as f:
            f.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    main()
