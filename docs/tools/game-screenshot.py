#!/usr/bin/env python3
"""Plays the opening of a two-player match in the real window with xdotool and saves a screenshot
while a piece is held over a cell it may go to. Run inside xvfb-run from the repository root:
  TWO_X=930 TWO_Y=398 xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" \
      python3 docs/tools/game-screenshot.py docs/game-scene-wide.png 1280x720 en --fullscreen
  TWO_X=765 TWO_Y=418 xvfb-run -a -s "-screen 0 1600x1200x24 -nolisten tcp" \
      python3 docs/tools/game-screenshot.py docs/game-scene.png 1024x768 zh-Hant
TWO_X, TWO_Y: the window point of the main menu's two-player control at that size.
MOVES=1 opens the move list (the M key) before the last drag; END=1 ends the match there instead
(the developer key E: the side to move resigns) and shows the end panel.
The game's developer log (--dev-tools) gives the cell points and what each press did."""
import os, queue, re, shutil, subprocess, sys, tempfile, threading, time

out, size, lang = sys.argv[1], sys.argv[2], sys.argv[3]
extra = sys.argv[4:]
width, height = map(int, size.split("x"))
data = tempfile.mkdtemp()
captures = os.path.join(data, "captures")
game = subprocess.Popen(["dotnet", "src/Banqi.Desktop/bin/Debug/net10.0/banqi.dll", "--size", size, "--language", lang,
                         "--dev-tools", "--seed", "11", "--data-dir", data, "--capture-dir", captures] + extra,
                        stderr=subprocess.PIPE, text=True)
lines = queue.Queue()
threading.Thread(target=lambda: [lines.put(l.rstrip()) for l in game.stderr], daemon=True).start()

def wait(text, seconds=20):
    end = time.time() + seconds
    while time.time() < end:
        try:
            line = lines.get(timeout=0.1)
        except queue.Empty:
            continue
        if text in line:
            return line
    sys.exit(f"timed out waiting for {text}")

def xdo(*args):
    return subprocess.run(["xdotool", *map(str, args)], check=True, capture_output=True, text=True).stdout

window = xdo("search", "--sync", "--name", "^Banqi$").split()[0]
def move(p): return ["mousemove", "--window", window, int(p[0]), int(p[1])]
def press(p): xdo(*move(p), "sleep", 0.1, "mousedown", 1, "sleep", 0.25, "mouseup", 1)

def try_wait(text, seconds):
    end = time.time() + seconds
    while time.time() < end:
        try:
            line = lines.get(timeout=0.1)
            if text in line: return line
        except queue.Empty:
            pass
# The first frames build the textures; the screenshot key answers once frames are drawn.
while True:
    xdo("keydown", "c", "sleep", 0.1, "keyup", "c")
    if try_wait("Screenshot saved", 1.5): break
# The first frames build the textures: a press then is lost. The rule screen ignores presses.
while True:
    press((float(os.environ["TWO_X"]), float(os.environ["TWO_Y"])))
    line = try_wait("Match: cells", 10)
    if line: break
cells = {}
for item in line.split("cells ")[1].split()[1:]:
    c, p = item.split("=")
    cells[tuple(map(int, c.split(",")))] = tuple(map(float, p.split(",")))

face_up, empty = {}, set()
snake = [(i % 8 if (i // 8) % 2 == 0 else 7 - i % 8, i // 8) for i in range(32)]
def may_take(r, t): return t in (0, 6) if r == 6 else not (r == 0 and t == 6) and t >= r
def neighbours(c): return [(c[0] + dx, c[1] + dz) for dx, dz in ((1, 0), (-1, 0), (0, 1), (0, -1)) if 0 <= c[0] + dx < 8 and 0 <= c[1] + dz < 4]
def capture_for(side):
    for c, (s, r) in face_up.items():
        if s != side: continue
        for n in neighbours(c):
            if n in face_up and face_up[n][0] != side and may_take(r, face_up[n][1]): return c, n
def step_for(side):
    for c, (s, r) in face_up.items():
        if s == side:
            for n in neighbours(c):
                if n in empty: return c, n

turned, captured = 0, 0
while True:
    side = int(wait("Match: ready side").split()[-1])
    if turned >= 9 and captured >= 1 and step_for(side):
        a, b = step_for(side)
        if os.environ.get("MOVES"): xdo("key", "m", "sleep", 0.3)
        if os.environ.get("END"):
            xdo("key", "e", "sleep", 1.0, "key", "c")
            shot = wait("Screenshot saved: ").split("saved: ")[1]
            break
        mid = [cells[a][0] + (cells[b][0] - cells[a][0]) * 0.82, cells[a][1] + (cells[b][1] - cells[a][1]) * 0.82]
        xdo(*move(cells[a]), "mousedown", 1, "sleep", 0.15, *move(((cells[a][0] + mid[0]) / 2, (cells[a][1] + mid[1]) / 2)), "sleep", 0.1,
            *move(mid), "sleep", 0.6)
        xdo("keydown", "c", "sleep", 0.1, "keyup", "c")
        shot = wait("Screenshot saved: ").split("saved: ")[1]
        xdo("mouseup", 1)
        break
    cap = capture_for(side) if captured < 1 and turned >= 4 else None
    if cap:
        a, b = cap
        xdo(*move(cells[a]), "mousedown", 1, "sleep", 0.15, *move(cells[b]), "sleep", 0.3, "mouseup", 1)
        wait("Match: moved")
        face_up[b] = face_up.pop(a); empty.add(a); captured += 1
        continue
    c = next(c for c in snake if c not in face_up and c not in empty)
    press(cells[c])
    code = wait("Match: turned over").split()[-3]
    face_up[c] = (0 if code[0] == "r" else 1, int(code[1])); turned += 1

shutil.copy(shot, out)
game.kill()
print("saved", out)
