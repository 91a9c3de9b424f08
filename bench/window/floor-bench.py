#!/usr/bin/env python3
"""The window budgets against their floor: the game beside a bare Raylib-cs window built the same way, in one run.

Everything runs under one Xvfb of this script's own (Mesa's software OpenGL), the game in a 1280 x 720 window, the
bare window (bench/bare-window) of the same size, in turn (game, bare, game, bare ...), and each figure is the median
of --runs runs. CPU is the process's own CPU time (every thread's, from /proc), not the machine's load, so other
work on the machine does not count.

  rest     every scene once its motion has settled (a level from 3.5 s to 5.8 s after it is first drawn, before its
           idle hint; the others from 4.5 s to 7.8 s, after the opening pulse or celebration and before the next
           beckon), % of one core, against the bare window at rest
  minute   the level grid, level 1 and the home screen over a whole minute without a touch, beckons and idle hints
           included, against the bare window over the same minute
  drag     level 1's first figure dragged round in circles at 60 moves a second by xdotool, against the bare window
           moving one picture of the lifted figure's size over a background the size of the window
  start    launch to the first fully drawn frame of level 1 ("scene-drawn 3 Level1"; --start for other scenes), and
           resident memory 1 s after it, first run (no picture on disk yet) and warm, against the bare window's
           "first-frame"

Usage: bench/window/floor-bench.py [--aot] [--runs 3] [--parts rest,minute,drag,start] [--seconds 60] [--start 3:Level1,0:Home]
                                   [--game LABEL=COMMAND ... --bare COMMAND]
Default is the JIT Release build of both (built first); --aot publishes both with NativeAOT
(`dotnet publish -c Release -r linux-x64`) and measures those; or give built commands, several games to compare
(before=/tmp/old/ShadowMatch after=/tmp/new/ShadowMatch) beside one bare window. A start that dies before its first
frame is started again and counted. Needs xvfb, xdotool and python3.
"""
import argparse
import json
import math
import os
import shlex
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SIZE = (1280, 720)
CANVAS = (1920, 1080)
TICKS = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    """CPU time of the whole process so far: every thread's exact run time (live threads), or utime+stime when higher."""
    exact = 0
    try:
        for task in os.listdir(f"/proc/{pid}/task"):
            with open(f"/proc/{pid}/task/{task}/schedstat") as f:
                exact += int(f.read().split()[0])
    except (FileNotFoundError, ProcessLookupError):
        pass
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    ticks = (int(fields[11]) + int(fields[12])) / TICKS
    return max(exact / 1e9, ticks) if exact == 0 else exact / 1e9


def memory_mb(pid, field="VmRSS"):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith(field + ":"):
                return int(line.split()[1]) / 1024
    return float("nan")


class Display:
    def __init__(self):
        read_fd, write_fd = os.pipe()
        self.xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write_fd), "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                                     pass_fds=[write_fd], stderr=subprocess.DEVNULL)
        os.close(write_fd)
        with os.fdopen(read_fd) as r:
            self.name = ":" + r.readline().strip()
        self.env = dict(os.environ, DISPLAY=self.name)
        self.env.pop("WAYLAND_DISPLAY", None)

    def xdotool(self, *args):
        return subprocess.run(["xdotool", *map(str, args)], env=self.env, capture_output=True, text=True).stdout

    def close(self):
        self.xvfb.terminate()
        self.xvfb.wait()


class Program:
    """One start of the game or the bare window; drawn_at is when its first frame showed."""

    def __init__(self, display, command, ready, cache):
        self.display = display
        self.data = tempfile.mkdtemp(prefix="shadow-match-floor-")
        with open(os.path.join(self.data, "prefs.json"), "w") as f:
            json.dump({"URL_PREFIX": "off:"}, f)  # no ad covers what is measured
        self.err_path = os.path.join(self.data, "err")
        env = dict(display.env, XDG_CACHE_HOME=cache)
        self.err = open(self.err_path, "w")
        self.ready = ready
        self.started_at = time.monotonic()
        command = [self.data if a == "DATA" else a for a in command]
        self.process = subprocess.Popen(command, env=env, stdout=subprocess.DEVNULL, stderr=self.err)
        self.drawn_at = None

    def wait_drawn(self, deadline=30):
        end = time.monotonic() + deadline
        while time.monotonic() < end:
            with open(self.err_path) as f:
                if self.ready in f.read():
                    self.drawn_at = time.monotonic()
                    return self.drawn_at - self.started_at
            if self.process.poll() is not None:
                break
            time.sleep(0.002)
        raise RuntimeError(f"no '{self.ready}' from {self.process.args}: " + open(self.err_path).read()[-2000:])

    def sleep_until(self, seconds_after_drawn):
        time.sleep(max(0, self.drawn_at + seconds_after_drawn - time.monotonic()))

    def cpu_between(self, start, end):
        """% of one core from start to end seconds after the first frame."""
        self.sleep_until(start)
        c0, t0 = cpu_seconds(self.process.pid), time.monotonic()
        self.sleep_until(end)
        c1, t1 = cpu_seconds(self.process.pid), time.monotonic()
        return 100 * (c1 - c0) / (t1 - t0)

    def window(self, name):
        out = self.display.xdotool("search", "--sync", "--onlyvisible", "--name", name).split()
        geometry = dict(line.split("=") for line in self.display.xdotool("getwindowgeometry", "--shell", out[0]).split())
        return int(geometry["X"]), int(geometry["Y"]), int(geometry["WIDTH"]), int(geometry["HEIGHT"])

    def stop(self):
        if self.process.poll() is None:
            self.process.terminate()
            try:
                self.process.wait(5)
            except subprocess.TimeoutExpired:
                self.process.kill()
                self.process.wait()
        self.err.close()
        shutil.rmtree(self.data, ignore_errors=True)


class Bench:
    """Every game command given (a before and an after, say) and the bare window, in turn within each run."""

    def __init__(self, games, bare, runs, minute_scenes, seconds, start_scenes=((3, "Level1"),)):
        self.start_scenes = list(start_scenes)
        self.games, self.bare, self.runs, self.seconds = games, bare, runs, seconds
        self.minute_scenes = minute_scenes
        self.display = Display()
        self.cache = tempfile.mkdtemp(prefix="shadow-match-floor-cache-")
        self.crashes = 0

    def start(self, who, scene=None, mode="rest", cache=None):
        """The game `who` at a scene, or the bare window (who "bare") in a mode; started again if it dies before drawing."""
        for attempt in range(3):
            if who == "bare":
                p = Program(self.display, self.bare + [mode], "first-frame", cache or self.cache)
            else:
                number, name = scene
                command = self.games[who] + ["--data-dir", "DATA", "--trace", "--size", f"{SIZE[0]}x{SIZE[1]}", "--scene", str(number)]
                p = Program(self.display, command, f"scene-drawn {number} {name}", cache or self.cache)
            try:
                p.wait_drawn()
                return p
            except RuntimeError:
                code = p.process.poll()
                p.stop()
                if code is None or attempt == 2:
                    raise
                self.crashes += 1
                print(f"  ({who} ended with {code} before its first frame; started again)", flush=True)
        raise AssertionError

    def everyone(self):
        return list(self.games) + ["bare"]

    def park_pointer(self, p):
        x, y, w, h = p.window("^Shadow Match$|^Bare Raylib window$")
        self.display.xdotool("mousemove", x + w // 2, y + h - 10)

    def report(self, what, figures, budget, unit="", ratio=False):
        cells = []
        bare = statistics.median(figures["bare"])
        for who in self.everyone():
            m = statistics.median(figures[who])
            cell = f"{who} {m:.2f}{unit}"
            if ratio and who != "bare":
                cell += f" ({statistics.median(g / b for g, b in zip(figures[who], figures['bare'])):.2f} x)"
            cells.append(cell)
        runs = "; ".join(f"{who}: " + " ".join(f"{v:.2f}" for v in figures[who]) for who in self.everyone())
        print(f"{what:40s} " + "   ".join(cells) + f"   [{budget}]   runs {runs}", flush=True)

    # ---- parts

    def rest(self):
        """Every scene once its opening motion is over and before anything periodic comes back."""
        scenes = [(0, "Home"), (1, "LevelSelect"), (2, "Paus"), (3, "Level1"), (12, "Level10"), (20, "Level18")]
        figures = {scene: {who: [] for who in self.everyone()} for scene in scenes}
        for _ in range(self.runs):
            for scene in scenes:
                for who in self.everyone():
                    p = self.start(who, scene)
                    try:
                        self.park_pointer(p)
                        # a level's idle hint comes at 6 s, any scene's next beckon at 8 s
                        start, end = (3.5, 5.8) if scene[1].startswith("Level") and scene[1] != "LevelSelect" else (4.5, 7.8)
                        figures[scene][who].append(p.cpu_between(start, end))
                    finally:
                        p.stop()
        for scene in scenes:
            self.report(f"at rest: {scene[1]} (% of a core)", figures[scene], "bare + 0.3")

    def minute(self):
        for scene in self.minute_scenes:
            figures = {who: [] for who in self.everyone()}
            for _ in range(self.runs):
                for who in self.everyone():
                    p = self.start(who, scene)
                    try:
                        self.park_pointer(p)
                        figures[who].append(p.cpu_between(1, 1 + self.seconds))
                    finally:
                        p.stop()
            self.report(f"{self.seconds} s untouched: {scene[1]} (%)", figures, "<= 1 %")

    def circle_script(self, origin, scale, centre, seconds):
        ox, oy = origin
        fx, fy = centre
        to = lambda x, y: (int(ox + x * scale), int(oy + y * scale))
        script = ["mousemove", *to(fx, fy), "mousedown", "1", "sleep", "0.05"]
        for i in range(int(seconds * 60) + 1):
            a = i / 60 * math.pi
            script += ["mousemove", *to(fx + 300 * math.sin(a), fy - 200 + 200 * math.cos(a)), "sleep", "0.0166"]
        return script + ["mouseup", "1"]

    def drag(self, seconds=10):
        with open(os.path.join(ROOT, "game/levels/scenes/level01.json")) as f:
            objects = json.load(f)["objects"]
        fields = [c["fields"] for o in objects for c in o.get("controllers", []) if "zubo1" in c.get("fields", {})][0]
        figure = [o for o in objects if o["name"] == fields["zubo1"]][0]
        fx, fy = figure["position"][0], figure["position"][1]
        figures = {who: [] for who in self.everyone()}
        xvfb = {who: [] for who in self.everyone()}
        for _ in range(self.runs):
            for who in self.everyone():
                p = self.start(who, (3, "Level1"), mode="drag")
                try:
                    time.sleep(2)
                    x, y, w, h = p.window("^Shadow Match$|^Bare Raylib window$")
                    scale = min(w / CANVAS[0], h / CANVAS[1])
                    mover = subprocess.Popen(["xdotool", *map(str, self.circle_script((x, y), scale, (fx, fy), seconds))], env=self.display.env)
                    time.sleep(0.5)
                    c0, x0, t0 = cpu_seconds(p.process.pid), cpu_seconds(self.display.xvfb.pid), time.monotonic()
                    time.sleep(seconds - 2)
                    c1, x1, t1 = cpu_seconds(p.process.pid), cpu_seconds(self.display.xvfb.pid), time.monotonic()
                    mover.wait()
                    figures[who].append(100 * (c1 - c0) / (t1 - t0))
                    xvfb[who].append(100 * (x1 - x0) / (t1 - t0))
                finally:
                    p.stop()
        self.report("dragging a figure (% of a core)", figures, "<= 10 %, or <= 1.3 x bare", ratio=True)
        self.report("  Xvfb meanwhile (%)", xvfb, "not counted")

    def start_part(self):
        for scene in self.start_scenes:
            self.start_of(scene)

    def start_of(self, scene):
        named = "" if scene == (3, "Level1") else f" of {scene[1]}"
        for label, fresh in (("first run", True), ("warm", False)):
            seconds = {who: [] for who in self.everyone()}
            memory = {who: [] for who in self.everyone()}
            for _ in range(self.runs):
                for who in self.everyone():
                    cache = tempfile.mkdtemp(prefix="shadow-match-floor-cache-") if fresh else self.cache
                    if not fresh and who != "bare":
                        self.start(who, scene, cache=cache).stop()  # its pictures on disk
                    p = self.start(who, scene, cache=cache)
                    try:
                        seconds[who].append(p.drawn_at - p.started_at)
                        p.sleep_until(1)
                        memory[who].append(memory_mb(p.process.pid))
                    finally:
                        p.stop()
                    if fresh:
                        shutil.rmtree(cache, ignore_errors=True)
            self.report(f"start to first frame{named}, {label} (s)", seconds, "<= 0.4 s and <= 1.5 x bare", ratio=True)
            self.report(f"resident 1 s later{named}, {label} (MB)", memory, "<= 1.25 x bare", ratio=True)

    def close(self):
        self.display.close()
        shutil.rmtree(self.cache, ignore_errors=True)
        if self.crashes:
            print(f"starts that ended before their first frame (started again): {self.crashes}")


def build(aot):
    if aot:
        out = tempfile.mkdtemp(prefix="shadow-match-floor-build-")
        for project, name in (("game", "game"), ("bench/bare-window", "bare")):
            subprocess.run(["dotnet", "publish", project, "-c", "Release", "-r", "linux-x64", "-o", os.path.join(out, name), "-v", "q", "-nologo"],
                           cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
        return [os.path.join(out, "game", "ShadowMatch")], [os.path.join(out, "bare", "BareWindow")], out
    for project in ("game", "bench/bare-window"):
        subprocess.run(["dotnet", "build", project, "-c", "Release", "-v", "q", "-nologo"], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    return (["dotnet", os.path.join(ROOT, "game/bin/Release/net10.0/ShadowMatch.dll")],
            ["dotnet", os.path.join(ROOT, "bench/bare-window/bin/Release/net10.0/BareWindow.dll")], None)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--aot", action="store_true", help="publish and measure the NativeAOT builds")
    parser.add_argument("--runs", type=int, default=3)
    parser.add_argument("--parts", default="rest,minute,drag,start")
    parser.add_argument("--minute", default="1:LevelSelect,3:Level1,0:Home", help="scenes of the untouched minute, N:NAME,...")
    parser.add_argument("--start", default="3:Level1", help="scenes the start part opens, N:NAME,...")
    parser.add_argument("--seconds", type=int, default=60, help="length of the untouched stretch")
    parser.add_argument("--game", action="append", help="LABEL=COMMAND of a build of the game, instead of building one (repeatable)")
    parser.add_argument("--bare", help="the bare window's command instead of a build")
    args = parser.parse_args()
    out = None
    if args.game and args.bare:
        games = {g.split("=", 1)[0]: shlex.split(g.split("=", 1)[1]) for g in args.game}
        bare = shlex.split(args.bare)
    else:
        game, bare, out = build(args.aot)
        games = {"game": game}
    minute_scenes = [(int(n), name) for n, name in (s.split(":") for s in args.minute.split(","))]
    start_scenes = [(int(n), name) for n, name in (s.split(":") for s in args.start.split(","))]
    bench = Bench(games, bare, args.runs, minute_scenes, args.seconds, start_scenes)
    try:
        for part in args.parts.split(","):
            getattr(bench, "start_part" if part == "start" else part)()
    finally:
        bench.close()
        if out:
            shutil.rmtree(out, ignore_errors=True)


if __name__ == "__main__":
    sys.exit(main())
