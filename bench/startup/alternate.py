#!/usr/bin/env python3
"""Start-up of published builds side by side: every round runs each command once, in a shuffled
order, and the medians of the wall times are compared with the first command's.

  alternate.py ROUNDS NAME=COMMAND [NAME=COMMAND ...]

A command is one string split on spaces; FRESH in it stands for a new empty folder each run
(a first start's data folder). Example, from the project's root with DISPLAY set:

  bench/startup/alternate.py 20 \
    'bare=/tmp/bare/bare-window 1 assets/fonts/DroidSansFallbackFull.ttf' \
    'game=/tmp/final/banqi --frames 1 --data-dir /tmp/bq' \
    'first-start=/tmp/final/banqi --frames 1 --data-dir FRESH'
"""
import os, random, shutil, statistics, subprocess, sys, tempfile, time

def main():
    rounds = int(sys.argv[1])
    commands = dict(spec.split('=', 1) for spec in sys.argv[2:])
    times = {name: [] for name in commands}

    def run(name):
        fresh = tempfile.mkdtemp(prefix='banqi-fresh-')
        argv = [fresh if a == 'FRESH' else a for a in commands[name].split()]
        start = time.perf_counter()
        subprocess.run(argv, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        elapsed = time.perf_counter() - start
        shutil.rmtree(fresh, ignore_errors=True)
        return elapsed

    for name in commands:  # warm the page cache and the display
        run(name)
    for _ in range(rounds):
        order = list(commands)
        random.shuffle(order)
        for name in order:
            times[name].append(run(name))

    first = statistics.median(times[next(iter(commands))])
    print(f"load {os.getloadavg()[0]:.1f}, {rounds} rounds")
    for name, values in times.items():
        median = statistics.median(values)
        print(f"{name:12s} median {median * 1000:7.1f} ms  min {min(values) * 1000:7.1f}  ratio {median / first:.3f}")

if __name__ == '__main__':
    main()
