#!/usr/bin/env python3
"""Plays the scripted runs of the play scene headless and checks what they saved and left on screen.

    python3 tests/Game.Tests/Play/scripts/run-headless.py [--artifacts DIR] [--keep]
    python3 tests/Game.Tests/Play/scripts/run-headless.py --find-seed REWARD [--from N] [--to M]

Each run gets a fresh data folder (prefs.json, log.txt) and writes its scene dumps there. The
program is built first (into --artifacts, /tmp/jr-play by default); when the build fails the last
build is used. Exits non-zero when a run does not end as it should.
"""
import json, os, shutil, subprocess, sys, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.abspath(os.path.join(HERE, "..", "..", "..", ".."))
ARTIFACTS = "/tmp/jr-play"
KEEP = "--keep" in sys.argv
if "--artifacts" in sys.argv:
    ARTIFACTS = sys.argv[sys.argv.index("--artifacts") + 1]

# (name, script, seed, saved preferences before the run, check, expected coin rush reward)
# The coin rush reward is drawn from the game's random numbers, so the seed chooses it. A change to
# the first levels or to the physics moves the draw: the check then says so, and --find-seed finds
# a new seed for the reward.
RUNS = [
    ("win level 1", "win-level1.txt", 1, None, "win", None),
    ("lose level 5 by three fails", "lose-level5.txt", 1,
     {"NowLevel": 5, "UnlockedLevel": 5, "StarsList": "3,3,3,3,0"}, "lose", None),
    ("coin rush of 50", "coinrush.txt", 35, None, "coinrush", 50),
    ("coin rush of 150", "coinrush.txt", 40, None, "coinrush", 150),
]


def objects(dump_file):
    """The dumped objects in tree order (several objects may share a path)."""
    with open(dump_file) as f:
        return json.load(f)["objects"]


def shown(dump, path):
    return any(o["path"] == path and o["activeInHierarchy"] for o in dump)


def under(dump, prefix):
    return [o for o in dump if o["path"].startswith(prefix)]


def check(kind, data, reward):
    prefs = json.load(open(os.path.join(data, "prefs.json")))
    problems = []
    if kind == "win":
        dump = objects(os.path.join(data, "win-level1.json"))
        if prefs.get("NowLevel") != 2: problems.append(f"NowLevel is {prefs.get('NowLevel')}, not 2")
        if prefs.get("UnlockedLevel") != 2: problems.append(f"UnlockedLevel is {prefs.get('UnlockedLevel')}, not 2")
        if not str(prefs.get("StarsList", "")).startswith(("3,", "2,", "1,")): problems.append(f"StarsList is {prefs.get('StarsList')}")
        if not shown(dump, "GameRoot/UI_Canvas/SucceedPanel"): problems.append("the succeed panel is not shown")
        return problems, f"stars {prefs.get('StarsList')}, now level {prefs.get('NowLevel')}"
    if kind == "lose":
        dump = objects(os.path.join(data, "lose-level5.json"))
        if prefs.get("NowLevel") != 5: problems.append(f"NowLevel is {prefs.get('NowLevel')}, not 5")
        if prefs.get("StarsList") != "3,3,3,3,0": problems.append(f"StarsList changed to {prefs.get('StarsList')}")
        if not shown(dump, "GameRoot/UI_Canvas/FailPanel"): problems.append("the fail panel is not shown")
        if shown(dump, "GameRoot/UI_Canvas/SucceedPanel"): problems.append("the level was won")
        grey = [o for o in under(dump, "Game_Canvas/bulletParent/") if o.get("tag") == "fail"]
        if len(grey) < 3: problems.append(f"only {len(grey)} failed candies")
        return problems, f"{len(grey)} candies failed, still level {prefs.get('NowLevel')}"
    if kind == "coinrush":
        paid = objects(os.path.join(data, "coinrush-paid.json"))
        after = objects(os.path.join(data, "coinrush-after.json"))
        gold = prefs.get("GoldCount", 0)
        coins = under(paid, "Game_Canvas/bulletParent/coinBullet")
        if gold != 5 * len(coins) or gold < 50 or gold > 150: problems.append(f"GoldCount {gold} for {len(coins)} coins")
        if reward is not None and gold != reward:
            problems.append(f"this seed now draws a reward of {gold}, not {reward}: run --find-seed {reward}")
        if any(o["activeInHierarchy"] for o in coins): problems.append("coins are still on screen after the payout")
        if not shown(paid, "GameRoot/Play_Canvas/CoinRushPanel"): problems.append("the coin rush panel is not shown")
        if prefs.get("NowLevel") != 4: problems.append(f"NowLevel is {prefs.get('NowLevel')}, not 4")
        if shown(after, "GameRoot/Play_Canvas/CoinRushPanel"): problems.append("the coin rush panel is still shown after no thanks")
        if not under(after, "Game_Canvas/Level4"): problems.append("level 4 did not start")
        return problems, f"reward {gold} gold from {len(coins)} coins, then level {prefs.get('NowLevel')}"
    raise ValueError(kind)


def play(program, script, seed, saved):
    """Runs a script headless in a fresh data folder; returns the folder and the run."""
    data = tempfile.mkdtemp(prefix="jr-play-run-")
    if saved: json.dump(saved, open(os.path.join(data, "prefs.json"), "w"))
    run = subprocess.run([program, "--headless", "--assets", os.path.join(REPO, "assets"), "--script", os.path.join(HERE, script),
                          "--seed", str(seed), "--data-dir", data, "--dump-scene", os.path.join(data, "end.json")],
                         cwd=data, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, timeout=900)
    return data, run


def find_seed(program, reward, first, last):
    from concurrent.futures import ThreadPoolExecutor
    def gold(seed):
        data, run = play(program, "coinrush.txt", seed, None)
        try:
            return seed, json.load(open(os.path.join(data, "prefs.json"))).get("GoldCount")
        except (OSError, ValueError):
            return seed, None
        finally:
            shutil.rmtree(data, ignore_errors=True)
    with ThreadPoolExecutor(max_workers=max(1, (os.cpu_count() or 2) - 1)) as pool:
        for seed, paid in pool.map(gold, range(first, last + 1)):
            if paid == reward:
                print(f"seed {seed} draws a coin rush of {reward}")
                return 0
    print(f"no seed from {first} to {last} draws {reward}")
    return 1


def main():
    build = subprocess.run(["dotnet", "build", "src/Desktop", "--artifacts-path", ARTIFACTS], cwd=REPO,
                           stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if build.returncode != 0: print("build failed, using the last build")
    program = os.path.join(ARTIFACTS, "bin", "Desktop", "debug", "JellyRain")
    if "--find-seed" in sys.argv:
        arg = lambda name, default: int(sys.argv[sys.argv.index(name) + 1]) if name in sys.argv else default
        sys.exit(find_seed(program, arg("--find-seed", 50), arg("--from", 1), arg("--to", 1000)))
    failed = 0
    for name, script, seed, saved, kind, reward in RUNS:
        data, run = play(program, script, seed, saved)
        if run.returncode != 0:
            problems, summary = [f"exit code {run.returncode}: {run.stdout[-400:]}"], ""
        else:
            problems, summary = check(kind, data, reward)
        print(("PASS " if not problems else "FAIL ") + f"{name}: {summary}" + "".join(f"\n    {p}" for p in problems))
        failed += bool(problems)
        if KEEP: print(f"    data in {data}")
        else: shutil.rmtree(data, ignore_errors=True)
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
