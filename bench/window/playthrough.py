#!/usr/bin/env python3
"""Resident memory of the real window over a whole playthrough, played as a child would.

Starts the game under its own Xvfb (Mesa's software OpenGL), then solves level 1 to 18 in turn by dragging every
counted figure onto its silhouette, going on from the win scene ("Paus") by its next button (and the level card
when that leads to the level grid). Prints resident memory on the win scene after every level, with a breakdown
of the last one: the game's own memory, the .NET runtime's code, and the graphics driver's libraries.

With --random SECONDS it plays at random instead (clicks, drags, keys and window resizes anywhere), printing
resident memory every 10 seconds, the peak and where it settles.

Then N more scene switches (--switches N) with resident memory every 100, and the start to level 1 fully drawn, on
a first run (no picture on disk yet) and warm.

Usage: bench/window/playthrough.py [--size 1280x720] [--levels 18] [--switches N] [--random SECONDS] [--game COMMAND...]
The game defaults to the Release build (built first); --game runs another form of it, such as a published binary.
Needs xvfb, xdotool and python3.
"""
import argparse
import collections
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CANVAS = (1920, 1080)


def scene_objects(path):
    with open(os.path.join(ROOT, "game", path)) as f:
        data = json.load(f)
    return data["objects"]


def position(objects, name):
    for o in objects:
        if o["name"] == name:
            return o["position"][0], o["position"][1]
    raise KeyError(name)


def level_pairs(level):
    """(figure, silhouette) canvas points of every figure the level's controller counts."""
    objects = scene_objects(f"levels/scenes/level{level:02d}.json")
    fields = {}
    for o in objects:
        for c in o.get("controllers", []):
            fields.update(c.get("fields", {}))
    pairs = []
    k = 1
    while f"zubo{k}" in fields:
        if f"zubo{k}Black" in fields:
            pairs.append((position(objects, fields[f"zubo{k}"]), position(objects, fields[f"zubo{k}Black"])))
        k += 1
    return pairs


class Game:
    def __init__(self, command, size, first_level=1, cache=None):
        self.data = tempfile.mkdtemp(prefix="shadow-match-playthrough-")
        self.err_path = os.path.join(self.data, "err")
        self.out_path = os.path.join(self.data, "out")
        read_fd, write_fd = os.pipe()
        self.xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write_fd), "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                                     pass_fds=[write_fd], stderr=subprocess.DEVNULL)
        os.close(write_fd)
        with os.fdopen(read_fd) as r:
            display = r.readline().strip()
        self.env = dict(os.environ, DISPLAY=f":{display}")
        if cache is not None:
            self.env["XDG_CACHE_HOME"] = cache  # where the pictures drawn on an earlier start are kept
        self.env.pop("WAYLAND_DISPLAY", None)
        self.err = open(self.err_path, "w")
        self.out = open(self.out_path, "w")
        self.ads_seen = 0
        self.started = time.monotonic()
        self.proc = subprocess.Popen(command + ["--data-dir", self.data, "--trace", "--size", size, "--scene", str(first_level + 2)],
                                     env=self.env, stdout=self.out, stderr=self.err)
        self.seen = 0
        self.wait_for(f"scene-drawn {first_level + 2} Level{first_level}")
        self.drawn_after = time.monotonic() - self.started
        window = self.xdotool("search", "--sync", "--onlyvisible", "--name", "^Shadow Match$").split()[0]
        geometry = dict(line.split("=") for line in self.xdotool("getwindowgeometry", "--shell", window).split())
        x, y, w, h = (int(geometry[k]) for k in ("X", "Y", "WIDTH", "HEIGHT"))
        self.scale = min(w / CANVAS[0], h / CANVAS[1])
        self.origin = (x + (w - CANVAS[0] * self.scale) / 2, y + (h - CANVAS[1] * self.scale) / 2)

    def xdotool(self, *args):
        return subprocess.run(["xdotool", *args], env=self.env, check=True, capture_output=True, text=True).stdout

    def screen(self, p):
        return str(int(self.origin[0] + p[0] * self.scale)), str(int(self.origin[1] + p[1] * self.scale))

    def wait_for(self, text, timeout=30):
        """Waits for a line of the trace that has not been seen yet; returns it."""
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            with open(self.err_path) as f:
                lines = f.read().splitlines()
            for i in range(self.seen, len(lines)):
                if text in lines[i]:
                    self.seen = i + 1
                    return lines[i]
            if self.proc.poll() is not None:
                raise RuntimeError(f"the game ended (status {self.proc.returncode}) waiting for {text!r}")
            time.sleep(0.02)
        raise RuntimeError(f"no {text!r} within {timeout} s; the game's trace ends:\n" + "\n".join(lines[-12:]))

    def drag(self, a, b, steps=12):
        self.xdotool("mousemove", *self.screen(a))
        time.sleep(0.05)
        self.xdotool("mousedown", "1")
        for i in range(1, steps + 1):
            t = i / steps
            self.xdotool("mousemove", *self.screen((a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t)))
            time.sleep(0.02)
        time.sleep(0.05)
        self.xdotool("mouseup", "1")
        time.sleep(0.15)

    def click(self, p):
        self.xdotool("mousemove", *self.screen(p))
        time.sleep(0.05)
        self.xdotool("mousedown", "1")
        time.sleep(0.05)
        self.xdotool("mouseup", "1")

    def close_ad(self):
        """An interstitial shown since the last look is closed with the back key, as a grown-up would."""
        with open(self.out_path) as f:
            shown = f.read().count("Interstitial ad logged impression.")
        if shown > self.ads_seen:
            self.ads_seen = shown
            self.xdotool("key", "Escape")
            time.sleep(0.3)

    def resident_mb(self):
        with open(f"/proc/{self.proc.pid}/status") as f:
            return int(re.search(r"VmRSS:\s+(\d+)", f.read()).group(1)) / 1024

    def breakdown(self):
        """Resident MB by kind: graphics driver libraries, .NET runtime files, other files, anonymous memory."""
        kinds = collections.Counter()
        name = ""
        with open(f"/proc/{self.proc.pid}/smaps") as f:
            for line in f:
                m = re.match(r"^[0-9a-f]+-[0-9a-f]+ \S+ \S+ \S+ \S+\s*(.*)$", line)
                if m:
                    name = m.group(1)
                elif line.startswith("Rss:"):
                    kb = int(line.split()[1])
                    if re.search(r"libLLVM|dri/|libgallium|libGLX|libGL|libglapi|libz3|libdrm|libxcb|libX", name):
                        kinds["graphics driver and X libraries"] += kb
                    elif "dotnet/shared" in name or "doublemapper" in name or name.endswith((".dll", "libcoreclr.so", "libclrjit.so")):
                        kinds[".NET runtime and managed code"] += kb
                    elif name in ("", "[heap]") or name.startswith("[anon"):
                        kinds["anonymous (managed heap, pictures, textures, native heaps)"] += kb
                    else:
                        kinds["other files (SkiaSharp, raylib, libc, ...)"] += kb
        return {k: v / 1024 for k, v in kinds.items()}

    def close(self):
        for p in (self.proc, self.xvfb):
            if p.poll() is None:
                p.kill()
                p.wait()
        self.err.close()
        self.out.close()
        shutil.rmtree(self.data, ignore_errors=True)


def random_play(game, seconds):
    """Clicks, drags, keys and resizes at random; resident memory every 10 s, then the peak and the last."""
    import random
    rng = random.Random(1)
    window = game.xdotool("search", "--onlyvisible", "--name", "^Shadow Match$").split()[0]
    start = time.monotonic()
    next_report = 10
    peak = first = game.resident_mb()
    last = first
    print(f"random play: {first:.0f} MB at start", flush=True)
    while time.monotonic() - start < seconds:
        if game.proc.poll() is not None:
            raise RuntimeError(f"the game ended (status {game.proc.returncode}) during random play")
        point = (rng.uniform(0, CANVAS[0]), rng.uniform(0, CANVAS[1]))
        action = rng.random()
        if action < 0.45:
            game.click(point)
        elif action < 0.8:
            game.drag(point, (rng.uniform(0, CANVAS[0]), rng.uniform(0, CANVAS[1])), steps=rng.randint(2, 10))
        elif action < 0.95:
            game.xdotool("key", rng.choice(["Tab", "Return", "space", "Left", "Right", "Up", "Down", "shift+Tab"]))
        else:
            w, h = rng.randint(640, 1920), rng.randint(360, 1080)
            game.xdotool("windowsize", window, str(w), str(h))
            time.sleep(0.3)
            geometry = dict(line.split("=") for line in game.xdotool("getwindowgeometry", "--shell", window).split())
            x, y, w, h = (int(geometry[k]) for k in ("X", "Y", "WIDTH", "HEIGHT"))
            game.scale = min(w / CANVAS[0], h / CANVAS[1])
            game.origin = (x + (w - CANVAS[0] * game.scale) / 2, y + (h - CANVAS[1] * game.scale) / 2)
        time.sleep(rng.uniform(0.02, 0.2))
        last = game.resident_mb()
        peak = max(peak, last)
        if time.monotonic() - start >= next_report:
            print(f"{next_report:4.0f} s: resident {last:4.0f} MB (peak {peak:.0f} MB)", flush=True)
            next_report += 10
    print(f"random play: {first:.0f} MB at start, peak {peak:.0f} MB, {last:.0f} MB at the end")


def starts(command, size, runs=3):
    """Median seconds from launch to level 1 fully drawn: with no picture on disk yet (a first run), then warm."""
    cache = tempfile.mkdtemp(prefix="shadow-match-cache-")
    try:
        first, warm = [], []
        for _ in range(runs):
            shutil.rmtree(cache, ignore_errors=True)
            os.makedirs(cache)
            for into in (first, warm):
                game = Game(command, size, cache=cache)
                into.append(game.drawn_after)
                game.close()
        return sorted(first)[runs // 2], sorted(warm)[runs // 2]
    finally:
        shutil.rmtree(cache, ignore_errors=True)


def switches(game, count, home, select):
    """From the win scene home, then home and the level grid in turn; resident memory every 100 switches."""
    paus = scene_objects("levels/scenes/paus.json")
    game.close_ad()
    game.click(position(paus, "Home"))
    game.wait_for("scene-drawn 0 Home")
    for n in range(1, count + 1):
        game.close_ad()
        if n % 2:
            game.click(position(home, "Play"))
            game.wait_for("scene-drawn 1 LevelSelect")
        else:
            game.click(position(select, "Back"))
            game.wait_for("scene-drawn 0 Home")
        if n % 100 == 0 or n == count:
            print(f"{n:5d} more scene switches: resident {game.resident_mb():4.0f} MB", flush=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--size", default="1280x720")
    parser.add_argument("--levels", type=int, default=18, help="the last level played")
    parser.add_argument("--first", type=int, default=1, help="the first level played")
    parser.add_argument("--random", type=float, metavar="SECONDS", help="random play for this long instead of the playthrough")
    parser.add_argument("--switches", type=int, default=0, metavar="N", help="after the playthrough, N more scene switches (home and the level grid)")
    parser.add_argument("--trace", action="store_true", help="also print the game's trace line of each win scene drawn")
    parser.add_argument("--game", nargs=argparse.REMAINDER, help="the command that starts the game")
    args = parser.parse_args()
    command = args.game
    if not command:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "game"), "-c", "Release", "-v", "q", "-nologo"], check=True,
                       stdout=subprocess.DEVNULL)
        command = ["dotnet", os.path.join(ROOT, "game", "bin", "Release", "net10.0", "ShadowMatch.dll")]
    select = scene_objects("menus/scenes/level-select.json")
    home = scene_objects("menus/scenes/home.json")
    paus = scene_objects("levels/scenes/paus.json")
    game = Game(command, args.size, args.first)
    if args.random:
        try:
            random_play(game, args.random)
        finally:
            game.close()
        return 0
    try:
        print(f"window {args.size}: level {args.first} drawn {game.drawn_after:.2f} s after launch, resident {game.resident_mb():.0f} MB")
        for level in range(args.first, args.levels + 1):
            for figure, shadow in level_pairs(level):
                game.drag(figure, shadow)
            game.wait_for("scene-loaded 2 Paus")
            drawn = game.wait_for("scene-drawn 2 Paus")
            time.sleep(1.0)
            print(f"win scene after level {level:2d}: resident {game.resident_mb():4.0f} MB", flush=True)
            if args.trace:
                print(f"  {drawn}")
            if level == args.levels:
                break
            game.close_ad()
            game.click(position(paus, "Next"))
            line = game.wait_for("scene-loaded")
            if "LevelSelect" in line:
                game.wait_for("scene-drawn 1 LevelSelect")
                game.click(position(select, f"Level{level + 1}"))
            game.wait_for(f"scene-drawn {level + 3} Level{level + 1}")
        for kind, mb in sorted(game.breakdown().items(), key=lambda kv: -kv[1]):
            print(f"  {mb:5.0f} MB  {kind}")
        if args.switches:
            switches(game, args.switches, home, select)
    finally:
        game.close()
    if args.first == 1:
        first, warm = starts(command, args.size)
        print(f"start to level 1 fully drawn: first run {first:.2f} s, warm {warm:.2f} s (median of 3)")


if __name__ == "__main__":
    sys.exit(main())
