#!/usr/bin/env python3
"""The two autoplay bots side by side: the planner (--bot planner) and the walker (--bot walker) on the same seeds.

    python3 bench/bots.py [--seeds N] [--world W] [--limit S] [--jobs J] [--app PATH]

Every seed is one headless run from a fresh save (its own temporary data folder) until world W opens (default 2)
or --limit game seconds pass. It prints, per bot, the game minutes to world W (median and range) and the report's
stuckSecondsMax (the longest stretch in which the stick was held and the player moved less than a tenth of its
speed), then one line per seed. A seed replays the same game, so a second run gives the same figures. The game is
the Release build of this work tree (built first) unless --app names another build.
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


def run(app, bot, seed, world, limit):
    folder = tempfile.mkdtemp(prefix="tugtown-bots-")
    try:
        report = os.path.join(folder, "r.json")
        p = subprocess.run([app, "--headless", "--autoplay", "--bot", bot, "--seed", str(seed), "--until-world", str(world),
                            "--seconds", str(limit), "--report", report, "--data-dir", folder], capture_output=True, text=True)
        if p.returncode not in (0, 1):
            raise RuntimeError(f"{bot} seed {seed}: exit {p.returncode}: {p.stderr.strip()[-500:]}")
        with open(report, encoding="utf-8") as f:
            r = json.load(f)
        return {"bot": bot, "seed": seed, "reached": p.returncode == 0, "minutes": r["gameSeconds"] / 60.0,
                "stuck": r.get("stuckSecondsMax"), "deliveries": r.get("deliveries"), "purchases": r.get("purchases")}
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seeds", type=int, default=8)
    ap.add_argument("--world", type=int, default=2)
    ap.add_argument("--limit", type=int, default=1800)
    ap.add_argument("--jobs", type=int, default=6)
    ap.add_argument("--app", default=None)
    a = ap.parse_args()
    app = a.app
    if app is None:
        print("building the game (Release) …", file=sys.stderr)
        subprocess.run(["dotnet", "build", "src/App/Tugtown.App.csproj", "-c", "Release", "-nologo", "-v", "q"],
                       cwd=REPO, check=True, capture_output=True, text=True)
        app = APP
    jobs = [(bot, seed) for seed in range(1, a.seeds + 1) for bot in ("planner", "walker")]
    with concurrent.futures.ThreadPoolExecutor(a.jobs) as ex:
        rows = list(ex.map(lambda j: run(app, j[0], j[1], a.world, a.limit), jobs))
    print(f"| Bot, {a.seeds} seeds to world {a.world} | game minutes, median (range) | stuckSecondsMax, median (largest) | reached |")
    print("|---|---|---|---|")
    for bot in ("planner", "walker"):
        mine = [r for r in rows if r["bot"] == bot]
        m = [r["minutes"] for r in mine]
        s = [r["stuck"] or 0.0 for r in mine]
        print(f"| {bot} | {statistics.median(m):.2f} ({min(m):.2f}–{max(m):.2f}) | {statistics.median(s):.2f} ({max(s):.2f}) "
              f"| {sum(r['reached'] for r in mine)} of {len(mine)} |")
    print()
    print("| Seed | planner: minutes, stuck s | walker: minutes, stuck s |")
    print("|---|---|---|")
    for seed in range(1, a.seeds + 1):
        p = next(r for r in rows if r["bot"] == "planner" and r["seed"] == seed)
        w = next(r for r in rows if r["bot"] == "walker" and r["seed"] == seed)
        print(f"| {seed} | {p['minutes']:.2f}, {p['stuck'] or 0:.2f} | {w['minutes']:.2f}, {w['stuck'] or 0:.2f} |")


if __name__ == "__main__":
    main()
