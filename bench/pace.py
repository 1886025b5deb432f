#!/usr/bin/env python3
"""The pace of the game as the autoplay bot plays it: how long each world takes, and how soon the first cash comes.

    python3 bench/pace.py [--base REF] [--seeds N] [--jobs J] [--limit S] [--out FILE]

Every seed is one headless autoplay run from a fresh save (its own temporary data folder) of up to --limit game
seconds. The services' journal (events.jsonl) holds a "LevelStart" with the progress number each time a level
opens; world N's time is from the opening of level N to the opening of level N+1 (the gym, the upgrade and the
new-world panel included; world 5's end is the opening of level 6, world 5 played again). The first cash is
found by short runs of the same seed (--seconds T, T one game second apart) until the report shows cash, a
purchase or a picked loot: the first T minus the opening of level 1. A run's physics do not repeat exactly from
one process to the next, so a seed is one sample of the bot's play, not a fixed game.

The game is the Release build of this work tree (built first), given the work tree's assets/ by TUGTOWN_ASSETS
(so a changed data file counts without a new build). With --base REF, the same build also plays the data of REF (assets/ taken from git into a temporary folder and given by TUGTOWN_ASSETS): the table then shows
REF's data ("before") beside the work tree's ("after"), with the runs of both interleaved.
"""
import argparse
import concurrent.futures
import json
import os
import shutil
import statistics
import subprocess
import sys
import tempfile

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APP = os.path.join(REPO, "src/App/bin/Release/net10.0/tugtown")
WORLDS = 5


def build():
    print("building the game (Release) …", file=sys.stderr)
    subprocess.run(["dotnet", "build", "src/App/Tugtown.App.csproj", "-c", "Release", "-nologo", "-v", "q"],
                   cwd=REPO, check=True, capture_output=True, text=True)


def export_assets(ref, into):
    archive = subprocess.run(["git", "archive", ref, "assets"], cwd=REPO, check=True, capture_output=True).stdout
    subprocess.run(["tar", "-x", "-C", into], input=archive, check=True)
    return os.path.join(into, "assets")


def run(seed, seconds, assets, folder):
    env = dict(os.environ)
    env.pop("TUGTOWN_ASSETS", None)
    if assets:
        env["TUGTOWN_ASSETS"] = assets
    report = os.path.join(folder, "r.json")
    p = subprocess.run([APP, "--headless", "--autoplay", "--seed", str(seed), "--seconds", str(seconds),
                        "--report", report, "--data-dir", folder], env=env, capture_output=True, text=True)
    if p.returncode != 0:
        raise RuntimeError(f"seed {seed}: exit {p.returncode}: {p.stderr.strip()[-500:]}")
    with open(report, encoding="utf-8") as f:
        return json.load(f)


def level_starts(folder):
    starts = {}
    with open(os.path.join(folder, "events.jsonl"), encoding="utf-8") as f:
        for line in f:
            e = json.loads(line)
            if e.get("service") == "CorvelAnalytics" and e.get("call") == "LevelStart":
                starts.setdefault(e["level"], e["realTime"])
    return starts


def world_times(seed, limit, assets):
    with tempfile.TemporaryDirectory(prefix="pace-") as d:
        run(seed, limit, assets, d)
        starts = level_starts(d)
    return [starts[w + 1] - starts[w] if w in starts and w + 1 in starts else None for w in range(1, WORLDS + 1)]


def first_cash(seed, assets, most=90):
    for t in range(4, most + 1):
        with tempfile.TemporaryDirectory(prefix="pace-") as d:
            r = run(seed, t, assets, d)
            opened = level_starts(d).get(1)
        if opened is not None and ((r.get("cash") or 0) > 0 or (r.get("purchases") or 0) > 0 or (r.get("lootPicked") or 0) > 0):
            return t - opened
    return None


def summary(values, scale=1.0, digits=1):
    got = [v / scale for v in values if v is not None]
    if not got:
        return "—"
    missing = len(values) - len(got)
    text = f"{statistics.median(got):.{digits}f} ({min(got):.{digits}f}–{max(got):.{digits}f})"
    return text + (f", {missing} not reached" if missing else "")


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--base", help="a git ref whose assets/ is measured beside the work tree's")
    ap.add_argument("--seeds", type=int, default=8, help="seeds 1..N (8)")
    ap.add_argument("--jobs", type=int, default=6, help="runs at once (6)")
    ap.add_argument("--limit", type=int, default=5400, help="game seconds of a whole run (5400)")
    ap.add_argument("--no-build", action="store_true", help="use the Release build as it is")
    ap.add_argument("--no-cash", action="store_true", help="skip the first-cash runs")
    ap.add_argument("--out", help="also write the table to FILE")
    a = ap.parse_args()
    if not a.no_build:
        build()

    # the work tree's assets as they are now (the build's own copy is made at build time)
    sides = [("after", os.path.join(REPO, "assets"))]
    tmp = tempfile.mkdtemp(prefix="pace-assets-")
    try:
        if a.base:
            sides.insert(0, ("before", export_assets(a.base, tmp)))
        seeds = list(range(1, a.seeds + 1))
        with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
            # interleaved: seed by seed, both sides, so that a busy moment of the machine falls on both
            worlds = {(name, s): pool.submit(world_times, s, a.limit, assets) for s in seeds for name, assets in sides}
            cash = {} if a.no_cash else {(name, s): pool.submit(first_cash, s, assets) for s in seeds for name, assets in sides}
            results = {k: f.result() for k, f in worlds.items()}
            cashes = {k: f.result() for k, f in cash.items()}
    finally:
        shutil.rmtree(tmp, ignore_errors=True)

    names = [n for n, _ in sides]
    head = "| World (game minutes, median (range) over " + f"{a.seeds} seeds) | " + " | ".join(
        (f"before ({a.base})" if n == "before" else "after" if a.base else "now") for n in names) + " |"
    lines = [head, "|---" * (len(names) + 1) + "|"]
    for w in range(WORLDS):
        lines.append(f"| world {w + 1} | " + " | ".join(summary([results[(n, s)][w] for s in seeds], 60.0) for n in names) + " |")
    lines.append("| worlds 1–5 together | " + " | ".join(
        summary([sum(results[(n, s)]) if None not in results[(n, s)] else None for s in seeds], 60.0) for n in names) + " |")
    if cashes:
        lines.append("| first cash, game seconds after level 1 opens | " + " | ".join(
            summary([cashes[(n, s)] for s in seeds], 1.0, 0) for n in names) + " |")
    table = "\n".join(lines)
    print(table)
    for n in names:
        print(f"\n{n}, per seed (game seconds):", file=sys.stderr)
        for s in seeds:
            ws = " ".join("—" if t is None else f"{t:6.0f}" for t in results[(n, s)])
            c = cashes.get((n, s))
            print(f"  seed {s}: {ws}" + ("" if not cashes else f"   first cash {c if c is None else round(c)}"), file=sys.stderr)
    if a.out:
        with open(a.out, "w", encoding="utf-8") as f:
            f.write(table + "\n")


if __name__ == "__main__":
    main()
