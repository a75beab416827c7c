#!/usr/bin/env python3
"""Tunes the expert's weights by self-play: SPSA over paired matches of two perturbed copies.

Each step perturbs every weight at once by +-c (in its own scale), plays `banqi match` between
the two copies on paired deals at a node budget (so a step repeats exactly), and moves the
weights along the difference of their scores. Every step is a line of the log (CSV), from which
a run can be resumed; the last line holds the weights reached.

    bench/tune/spsa.py --banqi PATH/banqi --steps 200 --log bench/tune/run.csv [--jobs 14]

Then measure what it reached against the expert's own weights:

    banqi match --engine "banqi engine --tune W" --engine "banqi engine" --nodes 60000 \
        --matches 1000 --paired --jobs 14
"""
import argparse, csv, os, random, re, subprocess, sys

# name: (where the run starts, perturbation scale, lowest, highest). These are the weights the
# expert had before run-60k.csv; it plays with what that run reached (Tuning.cs). Start a new run
# from those by putting them here.
WEIGHTS = {
    "general": (800, 40, 400, 1200),
    "general-per-soldier": (70, 10, 0, 150),
    "advisor": (330, 25, 150, 600),
    "elephant": (190, 15, 80, 400),
    "cannon": (90, 10, 20, 300),
    "cannon-per-piece": (5, 1, 0, 15),
    "chariot": (95, 10, 40, 250),
    "horse": (55, 8, 20, 200),
    "soldier": (35, 6, 5, 120),
    "soldier-general": (25, 6, 0, 100),
    "mobility": (2, 1, 0, 10),
    "reach": (2, 1, 0, 12),
    "reach-general": (3, 1, 0, 12),
    "reach-pieces": (14, 2, 4, 32),
    "escape": (0, 2, 0, 20),
    "hanging": (500, 80, 100, 1000),
    "hanging-worst": (125, 40, 0, 600),
}

SCORE = re.compile(r"score (\d+\.\d+)")


def weights_text(u):
    parts = []
    for name, (base, scale, lo, hi) in WEIGHTS.items():
        v = round(base + scale * u[name])
        parts.append(f"{name}={min(hi, max(lo, v))}")
    return ",".join(parts)


def play(banqi, plus, minus, args, seed):
    cmd = [banqi, "match",
           "--engine", f"{banqi} engine --level expert --tune {plus}",
           "--engine", f"{banqi} engine --level expert --tune {minus}",
           "--nodes", str(args.nodes), "--matches", str(args.matches), "--paired",
           "--jobs", str(args.jobs), "--seed", str(seed)]
    out = subprocess.run(cmd, capture_output=True, text=True, check=True).stdout
    m = SCORE.search(out.strip().splitlines()[-1])
    if not m:
        sys.exit("no score in the match's summary:\n" + out)
    return float(m.group(1))


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--banqi", required=True, help="the banqi program (a Release build)")
    p.add_argument("--steps", type=int, default=200)
    p.add_argument("--matches", type=int, default=40, help="matches a step (paired: an even number)")
    p.add_argument("--nodes", type=int, default=60000)
    p.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    p.add_argument("--seed", type=int, default=1)
    p.add_argument("--a", type=float, default=8.0, help="step size at the start, in perturbations per unit of score difference")
    p.add_argument("--c", type=float, default=1.0, help="perturbation at the start, in each weight's scale")
    p.add_argument("--log", required=True)
    args = p.parse_args()

    u = {name: 0.0 for name in WEIGHTS}
    start = 0
    if os.path.exists(args.log):
        with open(args.log) as f:
            rows = list(csv.DictReader(f))
        if rows:
            start = int(rows[-1]["step"]) + 1
            u = {name: float(rows[-1][name]) for name in WEIGHTS}
    rng = random.Random(args.seed * 1_000_003 + start)
    A = max(1, args.steps // 10)
    with open(args.log, "a", newline="") as f:
        w = csv.writer(f)
        if start == 0:
            w.writerow(["step", "score_plus", "weights"] + list(WEIGHTS))
        for k in range(start, args.steps):
            ak = args.a / (k + 1 + A) ** 0.602
            ck = args.c / (k + 1) ** 0.101
            delta = {name: rng.choice((-1, 1)) for name in WEIGHTS}
            plus = weights_text({n: u[n] + ck * delta[n] for n in WEIGHTS})
            minus = weights_text({n: u[n] - ck * delta[n] for n in WEIGHTS})
            s = play(args.banqi, plus, minus, args, args.seed * 100_000 + k)
            # score(plus) - score(minus) = 2s - 1; the gradient along delta is that over 2 ck.
            g = (2 * s - 1) / (2 * ck)
            for n in WEIGHTS:
                lo, hi = (WEIGHTS[n][2] - WEIGHTS[n][0]) / WEIGHTS[n][1], (WEIGHTS[n][3] - WEIGHTS[n][0]) / WEIGHTS[n][1]
                u[n] = min(hi, max(lo, u[n] + ak * g * delta[n]))
            w.writerow([k, f"{s:.3f}", weights_text(u)] + [f"{u[n]:.4f}" for n in WEIGHTS])
            f.flush()
            print(f"step {k}: plus scored {s:.3f}; now {weights_text(u)}", flush=True)


if __name__ == "__main__":
    main()
