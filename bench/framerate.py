#!/usr/bin/env python3
"""Frames a second and CPU use of the game in its window, the way a player leaves it: playing, paused, and behind
another window.

    python3 bench/framerate.py [--app PATH] [--seconds S] [--size WxH] [--out FILE]

Each case is one run of the window under its own Xvfb (a screen of 1366x768, software GL, where nothing waits
for the display's refresh) on a save that has answered the consent dialog and seen the tutorial:

- play: the autoplay bot plays (it walks, ropes and delivers);
- paused: P is pressed once the level shows, and the pause panel stays open;
- behind: another window (xmessage) takes the focus once the level shows.

Frames are counted from the report (`--report`) of two runs of the same case, one of T and one of T + S
seconds, so that the start-up falls out: (frames of the long run - frames of the short one) / S. CPU is the
process's user + system time over the same stretch of the long run (its last S - 2 seconds but two), from /proc, in per cent of one core.
--app picks the build (default: this work tree's Release build), so a build of another commit can be measured
beside it.
"""
import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APP = os.path.join(REPO, "src/App/bin/Release/net10.0/tugtown")
SETTLE = 8.0  # seconds before the measured stretch: the level is open and the action has been taken


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")


def prepared_save(app):
    folder = tempfile.mkdtemp(prefix="tugtown-fps-")
    subprocess.run([app, "--headless", "--autoplay", "--seconds", "30", "--data-dir", folder], check=True,
                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    subprocess.run([app, "prefs", "set", "tut_show", "int", "1", "--data-dir", folder], check=True,
                   stdout=subprocess.DEVNULL)
    return folder


def run(app, case, seconds, size, save):
    """One run in its own Xvfb; gives (frames, cpu seconds over the measured stretch or None)."""
    data = tempfile.mkdtemp(prefix="tugtown-fps-run-")
    shutil.copytree(save, data, dirs_exist_ok=True)
    for stale in ("tugtown.lock", "log.txt", "events.jsonl"):
        if os.path.exists(os.path.join(data, stale)):
            os.remove(os.path.join(data, stale))
    report = os.path.join(data, "report.json")
    args = [app, "--seconds", str(seconds), "--data-dir", data, "--report", report]
    if size:
        args += ["--size", size]
    if case == "play":
        args.append("--autoplay")
    script = f"""
{' '.join(args)} >/dev/null 2>&1 & pid=$!
sleep 4
if [ {case} = paused ]; then xdotool search --name '^Tugtown$' windowfocus --sync key p; fi
if [ {case} = behind ]; then xmessage -geometry +0+0 elsewhere & sleep 1; xdotool search --name '^xmessage$' windowfocus; fi
echo $pid
wait $pid
"""
    proc = subprocess.Popen(["xvfb-run", "-a", "-s", "-screen 0 1366x768x24", "bash", "-c", script],
                            stdout=subprocess.PIPE, text=True)
    pid_line = proc.stdout.readline().strip()
    cpu = None
    if pid_line.isdigit() and seconds > SETTLE + 2:
        pid = int(pid_line)
        time.sleep(SETTLE - 4 - 1)
        try:
            start = cpu_seconds(pid)
            time.sleep(seconds - SETTLE - 2)
            cpu = (cpu_seconds(pid) - start) / (seconds - SETTLE - 2)
        except (FileNotFoundError, ProcessLookupError):
            cpu = None
    proc.wait()
    with open(report) as f:
        frames = json.load(f)["frames"]
    shutil.rmtree(data, ignore_errors=True)
    return frames, cpu


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--app", default=APP)
    ap.add_argument("--seconds", type=float, default=20.0)
    ap.add_argument("--size", default=None)
    ap.add_argument("--out", default=None)
    a = ap.parse_args()
    save = prepared_save(a.app)
    rows = []
    for case in ("play", "paused", "behind"):
        short, _ = run(a.app, case, SETTLE, a.size, save)
        long, cpu = run(a.app, case, SETTLE + a.seconds, a.size, save)
        fps = (long - short) / a.seconds
        share = None if cpu is None else 100.0 * cpu
        rows.append((case, fps, share))
        print(f"{case:7} {fps:7.1f} frames/s  CPU {share:5.0f} %" if share is not None else f"{case:7} {fps:7.1f} frames/s", flush=True)
    shutil.rmtree(save, ignore_errors=True)
    if a.out:
        with open(a.out, "w") as f:
            f.write("| case | frames a second | CPU (% of a core) |\n|---|---|---|\n")
            for case, fps, share in rows:
                f.write(f"| {case} | {fps:.1f} | {'' if share is None else f'{share:.0f}'} |\n")
    return 0


if __name__ == "__main__":
    sys.exit(main())
