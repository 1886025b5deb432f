#!/usr/bin/env python3
"""Side-by-side figures of two builds of the game, measured in the same run, interleaved.

    python3 bench/ab.py [--base REF] [--new REF|worktree] [--runs N] [--only NAME,...] [--own-bench] [--out FILE]

Both builds are exported from git (the new one is the work tree as it is unless --new names a commit), built in
Release, and given the new build's bench/ folder and packaging/ (so both run the same scenario code); with
--own-bench each keeps its own, for when the engine's API that the scenarios are written against changed between
the two. Every run measures each figure once on each side, the side that goes first alternating from run to run; the
table gives the median and the range over the runs. Figures:

  autoplay   headless autoplay of 5400 game seconds from a fresh save (seed 3): game seconds per wall second, and
             per CPU second of the process (less moved by other work on a shared machine)
  busy       the busy level (12 people, 3 ropes, 10 loot), 3600 timed frames: p50, p99
  crowdK     the crowd layout with K x the shipped people standing and 10 on ropes: mean, p99, per person
  burst      100 spawns into a 250-person town: time per spawn at 250, 275, 300, 325 people
  idle       Level1 started, people standing: bytes allocated per frame
  startup    the window under xvfb-run: first frame and "Level1" playable, stock build (dotnet tugtown.dll) and
             the packaged one (the tarball of packaging/package.sh unpacked), on a save whose consent is answered
  packaged   the packaged build alone on one Xvfb display kept for the whole run (3 s a start): first frame,
             "Level1" playable and the process's peak RSS; with --load 2 (twice the cores busy) the start under load
  draw       the packaged build drawing at 540x960 on that display under Mesa's software GL, 8 s a scene, the first
             300 frames left out: the process's CPU time per drawn frame (every thread, the rasteriser's too), GL draw
             calls per frame (counted by bench/drawcount, a preloaded library) and the peak RSS; two scenes: Level1's
             start screen ("start") and autoplay, seed 3 ("auto")

  --load K   keeps K x the machine's cores busy (plain spinning processes, at the lowest priority but one) while
             measuring, to see the figures on a loaded machine
"""
import argparse
import json
import os
import resource
import signal
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def sh(cmd, **kw):
    return subprocess.run(cmd, check=True, text=True, capture_output=True, **kw)


class Display:
    """One Xvfb server for a whole run, so that the figures of a start do not include the server's own start."""

    def __init__(self):
        r, w = os.pipe()
        self.proc = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x1200x24", "-nolisten", "tcp"],
                                     pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        os.close(w)
        with os.fdopen(r) as f:
            self.name = ":" + f.readline().strip()

    def close(self):
        self.proc.terminate()
        self.proc.wait()


def run_measured(cmd, env):
    """Runs a command to its end; gives (exit code, peak RSS in MB) of that process alone."""
    with tempfile.TemporaryFile(mode="w+") as err:
        p = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=err)
        _, status, usage = os.wait4(p.pid, 0)
        p.returncode = os.waitstatus_to_exitcode(status)
        if p.returncode != 0:
            err.seek(0)
            print(f"{cmd[0]} ended with exit {p.returncode}: {err.read().strip()[-300:]}", file=sys.stderr)
    return p.returncode, usage.ru_maxrss / 1024.0


def export(ref, into):
    os.makedirs(into)
    if ref == "worktree":
        # the work tree as it is, tracked and untracked files alike, without build output
        files = sh(["git", "ls-files", "-co", "--exclude-standard", "-z"], cwd=REPO).stdout.split("\0")
        for f in files:
            if f and os.path.isfile(os.path.join(REPO, f)):
                os.makedirs(os.path.dirname(os.path.join(into, f)), exist_ok=True)
                shutil.copy2(os.path.join(REPO, f), os.path.join(into, f))
    else:
        archive = subprocess.run(["git", "archive", ref], cwd=REPO, check=True, capture_output=True).stdout
        subprocess.run(["tar", "-x", "-C", into], input=archive, check=True)


def prepare(tree, bench_from, packaging_from, label):
    if bench_from != tree:
        shutil.rmtree(os.path.join(tree, "bench"), ignore_errors=True)
        shutil.copytree(os.path.join(bench_from, "bench"), os.path.join(tree, "bench"))
        shutil.rmtree(os.path.join(tree, "packaging"), ignore_errors=True)
        shutil.copytree(os.path.join(packaging_from, "packaging"), os.path.join(tree, "packaging"))
    print(f"building {label} …", file=sys.stderr)
    sh(["dotnet", "build", "src/App/Tugtown.App.csproj", "-c", "Release", "-nologo", "-v", "q"], cwd=tree)
    sh(["dotnet", "build", "bench/Tugtown.Bench", "-c", "Release", "-nologo", "-v", "q"], cwd=tree)
    out = os.path.join(tree, "artifacts")
    sh(["bash", "packaging/package.sh", out], cwd=tree)
    unpacked = os.path.join(tree, "unpacked")
    os.makedirs(unpacked)
    sh(["tar", "-xzf", os.path.join(out, "tugtown-linux-x64.tar.gz"), "-C", unpacked])
    return {
        "app": os.path.join(tree, "src/App/bin/Release/net10.0/tugtown.dll"),
        "bench": os.path.join(tree, "bench/Tugtown.Bench/bin/Release/net10.0/Tugtown.Bench.dll"),
        "packaged": os.path.join(unpacked, "tugtown/tugtown"),
    }


def child_cpu():
    r = resource.getrusage(resource.RUSAGE_CHILDREN)
    return r.ru_utime + r.ru_stime


def autoplay(side):
    with tempfile.TemporaryDirectory() as d:
        report = os.path.join(d, "r.json")
        cpu0 = child_cpu()
        sh(["dotnet", side["app"], "--headless", "--autoplay", "--seed", "3", "--seconds", "5400",
            "--data-dir", os.path.join(d, "data"), "--report", report])
        cpu = child_cpu() - cpu0
        r = json.load(open(report))
        return {"speed": r["gameSeconds"] / r["wallSeconds"], "cpuSpeed": r["gameSeconds"] / cpu,
                "autoplayBytesPerFrame": r["allocatedBytes"] / r["frames"]}


def scenario(side, *args):
    out = sh(["dotnet", side["bench"], "--scenario", *args]).stdout.strip().splitlines()[-1]
    return json.loads(out)


def expect_ropes(r, n):
    # a scenario whose people did not get onto their ropes measures something else: say so instead of a figure
    if r.get("onRopes") != n or r.get("playerSpeed", 0) < 0.5:
        raise RuntimeError(f"the {r['scenario']} scenario set up {r.get('onRopes')} people on ropes (wanted {n}), "
                           f"player speed {r.get('playerSpeed')}")


def busy(side):
    r = scenario(side, "busy")
    expect_ropes(r, 3)
    return {"busyP50": r["p50Micros"], "busyP99": r["p99Micros"]}


def crowd(side, k):
    r = scenario(side, "crowd", str(k))
    expect_ropes(r, 10)
    return {f"crowd{k}Mean": r["meanMicros"], f"crowd{k}P50": r["p50Micros"], f"crowd{k}P99": r["p99Micros"]}


def burst(side):
    r = scenario(side, "burst")
    return {f"spawnAt{g['townFrom']}": g["medianMicros"] for g in r["perSpawn"]}


def idle(side):
    r = scenario(side, "idle")
    return {"idleBytesPerFrame": r["bytesPerFrame"]}


def startup(side, seed_save):
    figures = {}
    for kind, cmd in (("stock", ["dotnet", side["app"]]), ("packaged", [side["packaged"]])):
        with tempfile.TemporaryDirectory() as d:
            data = os.path.join(d, "data")
            shutil.copytree(seed_save, data)
            report = os.path.join(d, "r.json")
            run = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", *cmd, "--seconds", "3",
                                  "--data-dir", data, "--report", report], text=True, capture_output=True)
            if run.returncode != 0:
                # counted, and the figures are kept when the report was written before the process went down
                print(f"{kind} start-up run ended with exit {run.returncode}: {run.stderr.strip()[-300:]}", file=sys.stderr)
                figures[f"{kind}Failures"] = 1
                if not os.path.exists(report):
                    continue
            r = json.load(open(report))
            figures[f"{kind}FirstFrame"] = r["firstFrameMillis"]
            figures[f"{kind}Playable"] = r["playableMillis"]
    return figures


def packaged(side, seed_save, display):
    with tempfile.TemporaryDirectory() as d:
        data = os.path.join(d, "data")
        shutil.copytree(seed_save, data)
        report = os.path.join(d, "r.json")
        env = dict(os.environ, DISPLAY=display.name)
        code, rss = run_measured([side["packaged"], "--seconds", "3", "--data-dir", data, "--report", report], env)
        if not os.path.exists(report):
            raise RuntimeError(f"the packaged start wrote no report (exit {code})")
        r = json.load(open(report))
        return {"pkgFirstFrame": r["firstFrameMillis"], "pkgPlayable": r["playableMillis"], "pkgStartRss": rss}


def draw(side, seed_save, display, shim):
    figures = {}
    for scene, extra in (("Start", []), ("Auto", ["--autoplay", "--seed", "3"])):
        with tempfile.TemporaryDirectory() as d:
            data = os.path.join(d, "data")
            shutil.copytree(seed_save, data)
            counts = os.path.join(d, "draw.jsonl")
            env = dict(os.environ, DISPLAY=display.name, LD_PRELOAD=shim, TUGTOWN_DRAWCOUNT=counts, TUGTOWN_DRAWCOUNT_SKIP="300")
            code, rss = run_measured([side["packaged"], *extra, "--seconds", "8", "--size", "540x960", "--data-dir", data], env)
            if not os.path.exists(counts):
                raise RuntimeError(f"the {scene} drawing run counted nothing (exit {code})")
            c = json.loads(open(counts).read().splitlines()[-1])
            figures[f"draw{scene}Cpu"] = c["cpuMillisPerFrame"]
            figures[f"draw{scene}Calls"] = c["drawCallsPerFrame"]
            figures[f"draw{scene}Fps"] = c["framesPerSecond"]
            figures[f"draw{scene}Rss"] = rss
    return figures


class Load:
    """K x the cores of plain spinning processes, started and ended by this script alone."""

    def __init__(self, k):
        self.procs = [subprocess.Popen(["nice", "-n", "5", "sh", "-c", "while :; do :; done"]) for _ in range(int(k * os.cpu_count()))]

    def close(self):
        for p in self.procs:
            p.send_signal(signal.SIGTERM)
        for p in self.procs:
            p.wait()


ROWS = [
    ("autoplay", "speed", "headless autoplay, 5400 game s, seed 3: × real time (wall)", "{:.0f}"),
    ("autoplay", "cpuSpeed", "the same per CPU second of the process", "{:.0f}"),
    ("autoplay", "autoplayBytesPerFrame", "the same: managed bytes per frame", "{:.0f}"),
    ("busy", "busyP50", "busy level (12 people, 3 ropes, 10 loot): frame p50 µs", "{:.0f}"),
    ("busy", "busyP99", "busy level: frame p99 µs", "{:.0f}"),
    ("idle", "idleBytesPerFrame", "idle Level1, people standing: bytes per frame", "{:.1f}"),
] + [
    (f"crowd{k}", f"crowd{k}{m}", f"crowd layout, {k * 5} standing + 10 roped: frame {m.lower()} µs", "{:.0f}")
    for k in (1, 5, 10, 50) for m in ("Mean", "P50", "P99")
] + [
    ("burst", f"spawnAt{n}", f"spawn burst: µs per spawn with {n}–{n + 24} people in town", "{:.0f}")
    for n in (250, 275, 300, 325)
] + [
    ("startup", f"{k}{w}", f"window start-up ({k}): {'first frame' if w == 'FirstFrame' else 'Level1 playable'} ms", "{:.0f}")
    for k in ("stock", "packaged") for w in ("FirstFrame", "Playable")
] + [
    ("packaged", "pkgFirstFrame", "packaged build, one display for the run: first frame ms", "{:.0f}"),
    ("packaged", "pkgPlayable", "packaged build: Level1 playable ms", "{:.0f}"),
    ("packaged", "pkgStartRss", "packaged build: peak RSS of a 3 s start, MB", "{:.0f}"),
] + [
    ("draw", f"draw{s}{k}", f"window drawing, {'Level1 start screen' if s == 'Start' else 'autoplay'}: {label}", fmt)
    for s in ("Start", "Auto")
    for k, label, fmt in (("Cpu", "process CPU ms per drawn frame", "{:.2f}"), ("Calls", "GL draw calls per frame", "{:.0f}"),
                          ("Fps", "frames per second", "{:.0f}"), ("Rss", "peak RSS, MB", "{:.0f}"))
]


def cell(values, fmt):
    if not values:
        return "—"
    med = statistics.median(values)
    return f"**{fmt.format(med)}** ({fmt.format(min(values))}–{fmt.format(max(values))})"


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--base", default="HEAD~1")
    ap.add_argument("--new", default="worktree")
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--only", default="autoplay,busy,idle,crowd1,crowd5,crowd10,crowd50,burst,startup")
    ap.add_argument("--own-bench", action="store_true")
    ap.add_argument("--out")
    ap.add_argument("--load", type=float, default=0)
    a = ap.parse_args()
    only = a.only.split(",")
    work = tempfile.mkdtemp(prefix="tugtown-ab-")
    burners = display = None
    try:
        base_tree, new_tree = os.path.join(work, "base"), os.path.join(work, "new")
        export(a.base, base_tree)
        export(a.new, new_tree)
        bench_of_base = base_tree if a.own_bench else new_tree
        sides = {"base": prepare(base_tree, bench_of_base, bench_of_base, a.base), "new": prepare(new_tree, new_tree, new_tree, a.new)}
        # a save whose consent is answered, for the start-up runs
        seed_save = os.path.join(work, "seed-save")
        sh(["dotnet", sides["new"]["app"], "--headless", "--autoplay", "--seconds", "5", "--data-dir", seed_save])
        display = Display() if ("packaged" in only or "draw" in only) else None
        shim = os.path.join(work, "drawcount.so")
        if "draw" in only:
            sh(["gcc", "-shared", "-fPIC", "-O2", "-o", shim, os.path.join(REPO, "bench/drawcount/drawcount.c"), "-ldl"])
        measures = {
            "autoplay": autoplay, "busy": busy, "idle": idle, "burst": burst,
            "startup": lambda s: startup(s, seed_save),
            "packaged": lambda s: packaged(s, seed_save, display),
            "draw": lambda s: draw(s, seed_save, display, shim),
            **{f"crowd{k}": (lambda s, k=k: crowd(s, k)) for k in (1, 5, 10, 50)},
        }
        results = {"base": {}, "new": {}}
        burners = Load(a.load) if a.load > 0 else None
        started = time.time()
        for run in range(a.runs):
            order = ["base", "new"] if run % 2 == 0 else ["new", "base"]
            for name in only:
                for side in order:
                    try:
                        figures = measures[name](sides[side])
                    except subprocess.CalledProcessError as e:
                        print(f"{name} on {side} failed (exit {e.returncode}): {(e.stderr or '')[-300:]}", file=sys.stderr)
                        results[side].setdefault(f"{name}Failures", []).append(1)
                        continue
                    except RuntimeError as e:
                        print(f"{name} on {side}: {e}", file=sys.stderr)
                        results[side].setdefault(f"{name}Failures", []).append(1)
                        continue
                    for k, v in figures.items():
                        results[side].setdefault(k, []).append(v)
            print(f"run {run + 1}/{a.runs} done ({time.time() - started:.0f} s)", file=sys.stderr)
        if burners is not None:
            burners.close()
            burners = None
        load = os.getloadavg()
        lines = [f"Side by side, {a.runs} interleaved runs, {time.strftime('%Y-%m-%d %H:%M UTC', time.gmtime())}, "
                 f"{os.cpu_count()} cores, load average at the end {load[0]:.1f}/{load[1]:.1f}/{load[2]:.1f}"
                 f"{f', with {a.load:g} x the cores kept busy' if a.load > 0 else ''}; "
                 f"base = `{a.base}`, new = `{a.new}`; median (min–max).", "",
                 "| Figure | base | new |", "|---|---|---|"]
        for group, key, label, fmt in ROWS:
            if group in only:
                lines.append(f"| {label} | {cell(results['base'].get(key), fmt)} | {cell(results['new'].get(key), fmt)} |")
        for side in ("base", "new"):
            failed = {k: len(v) for k, v in results[side].items() if k.endswith("Failures")}
            if failed:
                lines.append(f"| runs that failed, {side} | {failed} | |")
        # the crowd's cost per person per frame: the slope of the mean frame over the people standing
        ks = [k for k in (1, 5, 10, 50) if f"crowd{k}" in only]
        if len(ks) >= 2:
            for side in ("base", "new"):
                lo, hi = ks[0], ks[-1]
                a_lo = statistics.median(results[side][f"crowd{lo}Mean"])
                a_hi = statistics.median(results[side][f"crowd{hi}Mean"])
                lines.append(f"| crowd: cost per standing person per frame, {side} ({lo * 5}→{hi * 5} people) | "
                             f"{(a_hi - a_lo) / ((hi - lo) * 5):.2f} µs | |")
        text = "\n".join(lines) + "\n"
        print(text)
        if a.out:
            with open(a.out, "w") as f:
                f.write(text)
        json.dump(results, open(os.path.join(tempfile.gettempdir(), "tugtown-ab-last.json"), "w"))
    finally:
        if burners is not None:
            burners.close()
        if display is not None:
            display.close()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
