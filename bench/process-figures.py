#!/usr/bin/env python3
"""Whole-process figures of the game against a bare Raylib program, side by side in one run.

Start to first frame (a first run on an empty data folder, and a returning player whose painted pictures
are kept), peak memory and CPU of ten seconds on the main screen (a save with six animals),
each against the bare program of bench/Plumfield.Bench/BareRaylib.cs (same window size and flags, no
MSAA, 40 textured quads with labels at 60 frames a second). Rounds alternate the programs so that other
load on the machine falls on both. Runs on its own virtual screen (Xvfb, Mesa's software renderer).

    python3 bench/process-figures.py [--rounds 5] [--seconds 10] [--baseline OTHER_GAME_DIR]

With --baseline (the Release output folder of another build of the game), that build's first start and
returning player run in the same rounds, alternating with this one, and both are reported side by side.
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME_DIR = os.path.join(ROOT, "src", "Plumfield", "bin", "Release", "net10.0")
GAME = os.path.join(GAME_DIR, "Plumfield.dll")
BENCH = os.path.join(ROOT, "bench", "Plumfield.Bench", "bin", "Release", "net10.0", "Plumfield.Bench.dll")
FIRST_FRAME = re.compile(r"First frame shown ([0-9.]+) s")


def start_screen(work):
    n = 70
    while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
        n += 1
    log = open(os.path.join(work, "xvfb.log"), "w")
    xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1280x1200x24", "-nolisten", "tcp"], stdout=log, stderr=log)
    for _ in range(100):
        if os.path.exists(f"/tmp/.X11-unix/X{n}"):
            break
        time.sleep(0.1)
    else:
        sys.exit("Xvfb did not start")
    return xvfb, f":{n}"


def smaps(pid):
    """Resident MB of a live process by kind of mapping: its code and data files, and anonymous memory."""
    kinds = {}
    name = None
    try:
        with open(f"/proc/{pid}/smaps", encoding="utf-8", errors="replace") as f:
            for line in f:
                parts = line.split()
                if not parts:
                    continue
                if re.match(r"^[0-9a-f]+-[0-9a-f]+$", parts[0]):
                    path = parts[5] if len(parts) > 5 else ""
                    base = os.path.basename(path)
                    if not path or path.startswith("[anon") or path == "[heap]":
                        name = "anonymous (GC heap, native heap, GL buffers)"
                    elif "LLVM" in base or "gallium" in base or "dri" in path or "libGL" in base or "mesa" in base.lower():
                        name = "Mesa and LLVM (the software renderer)"
                    elif base.endswith(".dll") or "coreclr" in base or "clrjit" in base or "System." in base or "dotnet" in path:
                        name = ".NET runtime and assemblies"
                    elif path.startswith("/memfd") or "doublemapper" in path:
                        name = "JIT code (double-mapped)"
                    else:
                        name = "other files (" + base + ")" if base.startswith("lib") and ("raylib" in base or "sqlite" in base) else "other files"
                elif parts[0] == "Rss:" and name:
                    kinds[name] = kinds.get(name, 0) + int(parts[1]) / 1024.0
    except OSError:
        pass
    return kinds


def run(cmd, display, cwd, snapshot_at=None):
    """Runs a child on the virtual screen; returns (stdout, wall seconds, cpu seconds, peak RSS in MB).
    With snapshot_at, also the resident memory by kind of mapping that many seconds in (run.last_smaps)."""
    # The consent question is answered in advance, as for any unattended run, so the board itself is measured.
    env = dict(os.environ, DISPLAY=display, PLUMFIELD_CONSENT="1")
    out = tempfile.TemporaryFile()
    start = time.monotonic()
    p = subprocess.Popen(cmd, cwd=cwd, env=env, stdout=out, stderr=subprocess.STDOUT)
    run.last_smaps = {}
    if snapshot_at is not None:
        time.sleep(snapshot_at)
        run.last_smaps = smaps(p.pid)
    _, status, usage = os.wait4(p.pid, 0)
    wall = time.monotonic() - start
    p.returncode = os.waitstatus_to_exitcode(status)
    out.seek(0)
    text = out.read().decode("utf-8", "replace")
    if p.returncode != 0:
        sys.exit(f"{' '.join(cmd)} exited {p.returncode}:\n{text[-2000:]}")
    return text, wall, usage.ru_utime + usage.ru_stime, usage.ru_maxrss / 1024.0


def first_frame(text, data_dir=None):
    found = FIRST_FRAME.findall(text)
    if not found and data_dir:
        # The log of this run: its newest line (a copied save brings older runs' lines).
        log = os.path.join(data_dir, "plumfield.log")
        if os.path.exists(log):
            with open(log, encoding="utf-8", errors="replace") as f:
                found = FIRST_FRAME.findall(f.read())
    if not found:
        sys.exit("no first-frame line in the output")
    return float(found[-1])


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rounds", type=int, default=5)
    ap.add_argument("--seconds", type=float, default=10.0)
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--baseline", help="Release output folder of another build of the game, run alternately")
    args = ap.parse_args()
    if not args.no_build:
        for project in ("src/Plumfield", "bench/Plumfield.Bench"):
            subprocess.run(["dotnet", "build", project, "-c", "Release", "-v", "q", "-nologo"], cwd=ROOT, check=True,
                           stdout=subprocess.DEVNULL)

    work = tempfile.mkdtemp(prefix="plumfield-figures-")
    xvfb, display = start_screen(work)
    try:
        save = os.path.join(work, "save")
        run(["dotnet", BENCH, "make-save", save, "6"], display, GAME_DIR)
        # One short run records the quit moment, so the measured runs open on the board, not a welcome-back offer.
        saves = {"game": (GAME_DIR, save)}
        if args.baseline:
            # The other build keeps its own pictures: its returning player reads them as this build's does.
            other_save = os.path.join(work, "save-baseline")
            shutil.copytree(save, other_save)
            saves["baseline"] = (args.baseline, other_save)
        for game_dir, folder in saves.values():
            run(["dotnet", os.path.join(game_dir, "Plumfield.dll"), "--data-dir", folder, "--seconds", "1"], display, game_dir)

        print(f"load before: {os.getloadavg()[0]:.1f} {os.getloadavg()[1]:.1f} {os.getloadavg()[2]:.1f} on {os.cpu_count()} cores", flush=True)
        keys = ["start_game", "start_returning", "start_bare", "mem_first", "mem_game", "mem_bare", "cpu_game", "cpu_bare"]
        if args.baseline:
            keys += ["start_game_b", "start_returning_b", "mem_first_b", "mem_game_b", "cpu_game_b"]
        figures = {k: [] for k in keys}
        breakdowns = []
        bare_breakdowns = []
        first_breakdowns = {"game": [], "baseline": []}
        programs = ["game", "baseline", "bare"] if args.baseline else ["game", "bare"]
        for r in range(args.rounds):
            order = programs[r % len(programs):] + programs[:r % len(programs)]
            if r % 2 == 1:
                order.reverse()
            for who in order:
                if who in ("game", "baseline"):
                    suffix = "" if who == "game" else "_b"
                    game_dir, prepared = saves[who]
                    game = os.path.join(game_dir, "Plumfield.dll")
                    fresh = os.path.join(work, f"fresh{r}{suffix}")
                    # The first start's resident memory by kind is taken once its first screen is up.
                    text, _, _, rss = run(["dotnet", game, "--data-dir", fresh, "--seconds", "1"], display, game_dir, snapshot_at=0.9)
                    first_breakdowns[who].append(run.last_smaps)
                    figures["start_game" + suffix].append(first_frame(text, fresh))
                    figures["mem_first" + suffix].append(rss)
                    played = os.path.join(work, f"played{r}{suffix}")
                    shutil.copytree(prepared, played)
                    text, wall, cpu, rss = run(["dotnet", game, "--data-dir", played, "--seconds", str(args.seconds)], display, game_dir,
                                               snapshot_at=max(1.0, args.seconds - 2))
                    if who == "game":
                        breakdowns.append(run.last_smaps)
                    figures["start_returning" + suffix].append(first_frame(text, played))
                    figures["mem_game" + suffix].append(rss)
                    figures["cpu_game" + suffix].append(cpu / wall)
                else:
                    text, *_ = run(["dotnet", BENCH, "bare", "1", "0"], display, GAME_DIR)
                    figures["start_bare"].append(first_frame(text))
                    _, wall, cpu, rss = run(["dotnet", BENCH, "bare", str(args.seconds), "40"], display, GAME_DIR,
                                            snapshot_at=max(1.0, args.seconds - 2))
                    bare_breakdowns.append(run.last_smaps)
                    figures["mem_bare"].append(rss)
                    figures["cpu_bare"].append(cpu / wall)
            print(f"round {r + 1}: " + ", ".join(f"{k} {v[-1]:.3f}" for k, v in figures.items()), flush=True)

        m = {k: statistics.median(v) for k, v in figures.items()}
        print()
        print(f"Medians of {args.rounds} rounds (window 540x960 under Xvfb, Mesa software renderer):")
        print(f"  start to first frame   first run {m['start_game']:.3f} s, returning player {m['start_returning']:.3f} s"
              f"   bare window {m['start_bare']:.3f} s   goal <= 0.5 s: first run {'met' if m['start_game'] <= 0.5 else 'NOT met'},"
              f" returning {'met' if m['start_returning'] <= 0.5 else 'NOT met'}")
        print(f"  peak memory            game {m['mem_game']:.0f} MB   bare, 40 textures {m['mem_bare']:.0f} MB"
              f"   difference {m['mem_game'] - m['mem_bare']:+.0f} MB, goal <= +40: {'met' if m['mem_game'] - m['mem_bare'] <= 40 else 'NOT met'}")
        print(f"  peak memory, first run game {m['mem_first']:.0f} MB   difference from the bare program {m['mem_first'] - m['mem_bare']:+.0f} MB, goal <= +60:"
              f" {'met' if m['mem_first'] - m['mem_bare'] <= 60 else 'NOT met'}")
        if args.baseline:
            print(f"  baseline build         first run {m['start_game_b']:.3f} s, returning player {m['start_returning_b']:.3f} s;"
                  f" peak memory first run {m['mem_first_b']:.0f} MB ({m['mem_first_b'] - m['mem_bare']:+.0f}), returning {m['mem_game_b']:.0f} MB"
                  f" ({m['mem_game_b'] - m['mem_bare']:+.0f}); CPU {m['cpu_game_b']:.2f} cores")
            for k in ("start_game", "start_returning", "mem_first", "mem_game"):
                print(f"    {k:16s} this build {' '.join(f'{v:.3f}' for v in figures[k])}   baseline {' '.join(f'{v:.3f}' for v in figures[k + '_b'])}")
        if breakdowns:
            print(f"  resident memory {args.seconds - 2:.0f} s in, by kind (median MB): returning player, bare program, difference")
            for kind in sorted({k for b in breakdowns + bare_breakdowns for k in b}):
                g = statistics.median([b.get(kind, 0.0) for b in breakdowns])
                b = statistics.median([b.get(kind, 0.0) for b in bare_breakdowns]) if bare_breakdowns else 0.0
                print(f"    {g:7.1f} {b:7.1f} {g - b:+7.1f}  {kind}")
            print("  resident memory of a first start 0.9 s in, by kind (median MB): this build"
                  + (", baseline build" if args.baseline else "") + ", bare program, difference of this build")
            for kind in sorted({k for b in first_breakdowns["game"] + first_breakdowns["baseline"] + bare_breakdowns for k in b}):
                g = statistics.median([b.get(kind, 0.0) for b in first_breakdowns["game"]])
                o = f"{statistics.median([b.get(kind, 0.0) for b in first_breakdowns['baseline']]):7.1f} " if args.baseline else ""
                b = statistics.median([b.get(kind, 0.0) for b in bare_breakdowns]) if bare_breakdowns else 0.0
                print(f"    {g:7.1f} {o}{b:7.1f} {g - b:+7.1f}  {kind}")
        print(f"load after: {os.getloadavg()[0]:.1f} {os.getloadavg()[1]:.1f} {os.getloadavg()[2]:.1f}")
        print(f"  CPU on the main screen game {m['cpu_game']:.2f} cores   bare, 40 textures at 60 fps {m['cpu_bare']:.2f} cores"
              f"   goal <= 1.5: {'met' if m['cpu_game'] <= 1.5 else 'NOT met'}")
    finally:
        xvfb.terminate()
        xvfb.wait()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
