#!/usr/bin/env python3
"""CPU per frame and peak memory of the game against the bare Raylib window, side by side.

Every round runs, in a shuffled order: the anchor for FRAMES+1 and for 1 frame, the game's main
menu the same, and a match from its first frame (the deal: pieces gather, shuffle and fly to
their cells, so pieces move in every frame counted). CPU per frame is the CPU time (user +
system, from the child's own resource usage) of the long run less the one-frame run, over FRAMES:
that leaves start-up out. Peak memory is the long run's maximum resident set. Medians of the
rounds are compared with the anchor's.

  alternate.py ROUNDS ANCHOR GAME [FRAMES]

ANCHOR is the published bare-window executable, GAME the published banqi. Run from the
project's root with DISPLAY set (one warm Xvfb), for example:

  Xvfb :57 -screen 0 1280x1024x24 -nolisten tcp & export DISPLAY=:57
  bench/frames/alternate.py 10 out/anchor/bare-window out/game/banqi
"""
import os, random, shutil, statistics, subprocess, sys, tempfile

FONT = 'assets/fonts/DroidSansFallbackFull.ttf'
# The anchor's window; the game draws the same number of pixels, so a frame's cost compares alike.
SIZE = '1024x768'

def measure(argv):
    """(CPU seconds, peak resident MiB) of one run of the command."""
    process = subprocess.Popen(argv, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, usage = os.wait4(process.pid, 0)
    if status != 0:
        sys.exit(f"{' '.join(argv)} failed with status {status}")
    return usage.ru_utime + usage.ru_stime, usage.ru_maxrss / 1024.0

def main():
    rounds = int(sys.argv[1])
    anchor, game = sys.argv[2], sys.argv[3]
    frames = int(sys.argv[4]) if len(sys.argv) > 4 else 120
    data = tempfile.mkdtemp(prefix='banqi-bench-')

    def runs(n):
        return {
            'anchor': [anchor, str(n), FONT],
            'menu': [game, '--frames', str(n), '--data-dir', data, '--size', SIZE],
            'match': [game, '--scene', 'GameScene', '--seed', '7', '--frames', str(n), '--data-dir', data, '--size', SIZE],
        }

    cpu = {k: [] for k in runs(1)}
    rss = {k: [] for k in runs(1)}
    for name, argv in runs(frames + 1).items():  # warm the page cache, the display and the texture cache
        measure(argv)
    for _ in range(rounds):
        order = list(cpu)
        random.shuffle(order)
        for name in order:
            long_cpu, long_rss = measure(runs(frames + 1)[name])
            short_cpu, _ = measure(runs(1)[name])
            cpu[name].append((long_cpu - short_cpu) / frames)
            rss[name].append(long_rss)
    shutil.rmtree(data, ignore_errors=True)

    base_cpu, base_rss = statistics.median(cpu['anchor']), statistics.median(rss['anchor'])
    print(f"load {os.getloadavg()[0]:.1f}, {rounds} rounds, {frames} frames (one-frame run subtracted)")
    print(f"{'':8s} {'CPU/frame':>10s} {'ratio':>6s} {'peak RSS':>10s} {'ratio':>6s}")
    for name in cpu:
        c, m = statistics.median(cpu[name]), statistics.median(rss[name])
        print(f"{name:8s} {c * 1000:8.1f} ms {c / base_cpu:6.2f} {m:7.0f} MiB {m / base_rss:6.2f}")

if __name__ == '__main__':
    main()
