#!/usr/bin/env python3
"""Kills the game with SIGKILL at random moments while it buys in the shop and changes scenes,
and checks after every kill that the next start reads settings.json whole and that no money was
lost or made: money + grenades x their price + health packs x their price stays the same.

  tools/store-kill-check.py [--kills 500] [--jobs 8] [--game path/to/TwinFronts.dll] [--seed-keys 3000]

Build first (dotnet build TwinFronts.sln). Prints one line of figures and exits 1 on any fault."""
import argparse, json, os, random, shutil, signal, subprocess, sys, tempfile, threading, time

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_GAME = os.path.join(HERE, "..", "src", "TwinFronts", "bin", "Debug", "net10.0", "TwinFronts.dll")
RICH = 2_000_000_000

CYCLE = """wait 3
click ShopButtonPressed
wait 2
click BuyGear2.buyGear
wait 1
click BuyGear3.buyGear
click BuyGear2.buyGear
wait 2
click BuyGear3.buyGear
wait 1
click BackButtonPressed
wait 8
click loadTestScene
wait 3
click BackButtonPressed
"""


def run(game, data, *args, timeout=60):
    return subprocess.run(["dotnet", game, "--headless", "--ads", "off", "--data-dir", data, *args],
                          capture_output=True, text=True, timeout=timeout)


def dump(game, data):
    r = subprocess.run(["dotnet", game, "--dump-store", "--data-dir", data], capture_output=True, text=True, timeout=60)
    if r.returncode != 0:
        raise RuntimeError("dump-store failed: " + r.stderr.strip())
    return json.loads(r.stdout)


def worth(store, prices):
    return store["playerMoney"] + store.get("totalGernades", 0) * prices[0] + store.get("totalHealthPacks", 0) * prices[1]


def prepare(game, data, seed_keys):
    os.makedirs(data, exist_ok=True)
    script = os.path.join(data, "..", os.path.basename(data) + "-setup.script")
    with open(script, "w") as f:
        f.write("wait 2\nclick firstTimetext.Hide\nwait 2\n")
    r = run(game, data, "--scene", "MainMenu", "--script", script)
    if r.returncode != 0:
        raise RuntimeError("set-up run failed: " + r.stderr[-500:])
    path = os.path.join(data, "settings.json")
    with open(path, encoding="utf-8") as f:
        doc = json.load(f)
    doc["entries"]["playerMoney"]["value"] = RICH
    for i in range(seed_keys):
        doc["entries"][f"seed{i}"] = {"type": "string", "value": "x" * 40 + "é" * 10 + str(i)}
    with open(path, "w", encoding="utf-8") as f:
        json.dump(doc, f, ensure_ascii=False, indent=2)


def prices_of(game, data):
    """The two consumables' prices, from one clean run that buys one of each."""
    before = dump(game, data)
    script = os.path.join(data, "..", os.path.basename(data) + "-price.script")
    with open(script, "w") as f:
        f.write("wait 3\nclick ShopButtonPressed\nwait 2\nclick BuyGear2.buyGear\nwait 2\n")
    r = run(game, data, "--scene", "MainMenu", "--tester", "--script", script)
    if r.returncode != 0:
        raise RuntimeError("price run failed: " + r.stderr[-500:])
    mid = dump(game, data)
    grenade = before["playerMoney"] - mid["playerMoney"]
    with open(script, "w") as f:
        f.write("wait 3\nclick ShopButtonPressed\nwait 2\nclick BuyGear3.buyGear\nwait 2\n")
    r = run(game, data, "--scene", "MainMenu", "--tester", "--script", script)
    if r.returncode != 0:
        raise RuntimeError("price run failed: " + r.stderr[-500:])
    after = dump(game, data)
    return grenade, mid["playerMoney"] - after["playerMoney"]


def worker(game, root, index, kills, seed_keys, rng, results, lock):
    data = os.path.join(root, f"data{index}")
    prepare(game, data, seed_keys)
    prices = prices_of(game, data)
    script = os.path.join(root, f"cycle{index}.script")
    with open(script, "w") as f:
        f.write(CYCLE * 4400)
    expected = worth(dump(game, data), prices)
    for _ in range(kills):
        delay = rng.uniform(0.25, 2.5)
        child = subprocess.Popen(["dotnet", game, "--headless", "--ads", "off", "--tester", "--scene", "MainMenu",
                                  "--data-dir", data, "--script", script],
                                 stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(delay)
        ended_first = child.poll() is not None
        child.send_signal(signal.SIGKILL)
        child.wait()
        fault = None
        try:
            store = dump(game, data)
            broken = [n for n in os.listdir(data) if n.startswith("settings.json.broken-")]
            if broken:
                fault = "a file was set aside: " + ", ".join(broken)
            elif worth(store, prices) != expected:
                fault = f"worth {worth(store, prices)} where {expected} was kept"
            elif sum(1 for k in store if k.startswith("seed")) != seed_keys:
                fault = "seed keys lost"
        except Exception as e:  # an unreadable store
            store, fault = None, f"unreadable: {e}"
        with lock:
            results["kills"] += 1
            results["ended_first"] += ended_first
            if fault:
                results["faults"].append(fault)
            elif store:
                results["grenades"] = max(results["grenades"], store.get("totalGernades", 0))
                results["writes_seen"].add((index, store["playerMoney"]))


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--kills", type=int, default=500)
    p.add_argument("--jobs", type=int, default=8)
    p.add_argument("--game", default=DEFAULT_GAME)
    p.add_argument("--seed-keys", type=int, default=3000)
    p.add_argument("--seed", type=int, default=21)
    a = p.parse_args()
    game = os.path.abspath(a.game)
    root = tempfile.mkdtemp(prefix="twinfronts-kills-")
    results = {"kills": 0, "ended_first": 0, "faults": [], "grenades": 0, "writes_seen": set()}
    lock = threading.Lock()
    per = [a.kills // a.jobs + (1 if i < a.kills % a.jobs else 0) for i in range(a.jobs)]
    threads = [threading.Thread(target=worker, args=(game, root, i, per[i], a.seed_keys, random.Random(a.seed + i), results, lock))
               for i in range(a.jobs) if per[i] > 0]
    start = time.time()
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    print(f"kills {results['kills']} (runs that ended before their kill: {results['ended_first']}), "
          f"unreadable or set-aside stores and money faults: {len(results['faults'])}, "
          f"distinct stored money values seen: {len(results['writes_seen'])}, most grenades held: {results['grenades']}, "
          f"{time.time() - start:.0f} s")
    for fault in results["faults"][:20]:
        print("  " + fault)
    shutil.rmtree(root, ignore_errors=True)
    return 1 if results["faults"] or results["kills"] != a.kills else 0


if __name__ == "__main__":
    sys.exit(main())
