#!/usr/bin/env bash
# Long play: the bot plays LEVELS levels headless from a fresh data folder on each seed (the
# seeds in parallel, one process each) and each run must finish every level with no diagnostic,
# and end with a managed heap after its last reload within 10% of the heap after the reload into
# level 20, where difficulty stops growing. Prints one line of figures per seed and a closing
# "N passed, N failed" line; exits 1 when any run fails. With --upgrades the bot also buys the
# cheapest upgrade it can pay on each start menu (--autoplay-upgrades), and each run must end with
# every upgrade bought when it plays 60 levels or more.
#   tools/soak.sh [--upgrades] [LEVELS] [SEED...]      (default: 5000 levels on seeds 1 and 2)
#   MENDLAND_GAME=path/to/mendland.dll tools/soak.sh ...
set -uo pipefail
cd "$(dirname "$0")/.."
play=--autoplay
if [ "${1:-}" = "--upgrades" ]; then
  play=--autoplay-upgrades
  shift
fi
levels=${1:-5000}
shift || true
seeds=("$@")
[ ${#seeds[@]} -gt 0 ] || seeds=(1 2)

case "$levels" in ''|*[!0-9]*) echo "soak: LEVELS must be a whole number, not '$levels'" >&2; exit 2 ;; esac
for s in "${seeds[@]}"; do
  case "$s" in ''|*[!0-9]*) echo "soak: a seed must be a whole number, not '$s'" >&2; exit 2 ;; esac
done

# MENDLAND_GAME names a built mendland.dll to play instead of building this tree (a long soak
# can then run from a copy while the tree is rebuilt).
game=${MENDLAND_GAME:-}
if [ -z "$game" ]; then
  if ! dotnet build src/Mendland.Desktop -c Release -nologo -v quiet >/dev/null 2>&1; then
    echo "soak: the build failed" >&2
    echo "0 passed, ${#seeds[@]} failed"
    exit 1
  fi
  game=src/Mendland.Desktop/bin/Release/net10.0/mendland.dll
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# A level takes about 6,000 frames; the cap only ends a run that could never end by itself.
cap=$((levels * 20000))
pids=()
for s in "${seeds[@]}"; do
  mkdir -p "$work/$s/data"
  dotnet "$game" --headless "$play" --levels "$levels" --seed "$s" --frames "$cap" --stats \
    --data-dir "$work/$s/data" >"$work/$s/out" 2>"$work/$s/err" &
  pids+=($!)
done

for i in "${!seeds[@]}"; do
  wait "${pids[$i]}"
  echo $? >"$work/${seeds[$i]}/status"
done

python3 - "$work" "$levels" "$play" "${seeds[@]}" <<'PY'
import json, sys
work, levels, play, seeds = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4:]
upgrades = play == "--autoplay-upgrades"
passed = failed = 0
for s in seeds:
    status = int(open(f"{work}/{s}/status").read())
    lines = [l for l in open(f"{work}/{s}/out") if l.startswith("{")]
    faults = []
    if not lines:
        faults.append(f"no figures (exit {status})")
        d = {}
    else:
        d = json.loads(lines[-1])
    finished = d.get("levels_finished", 0)
    diagnostics = d.get("diagnostics", 0)
    ref, last, ref_level = d.get("heap_reference_bytes"), d.get("heap_last_reload_bytes"), d.get("heap_reference_level")
    growth = (last - ref) / ref * 100 if ref and last else None
    if status != 0:
        faults.append(f"exit {status}")
    if finished != levels:
        faults.append(f"{finished} of {levels} levels finished")
    if diagnostics:
        faults.append(f"{diagnostics} diagnostics")
    if d.get("stalled"):
        faults.append("the bot stalled")
    if levels >= 20 and ref_level != 20:
        faults.append("no heap figure at level 20")
    bought = ""
    if upgrades:
        try:
            stored = json.load(open(f"{work}/{s}/data/settings.json"))
        except (OSError, ValueError):
            stored = {}
        levels_bought = (stored.get("WorkshopStride", 0), stored.get("WorkshopStrongArm", 0))
        bought = f"; stride {levels_bought[0]}, strong arm {levels_bought[1]}, outfits {bin(stored.get('WorkshopOutfits', 1) | 1).count('1')}, money left {stored.get('Money', 0)}"
        if levels >= 60 and (levels_bought != (5, 2) or (stored.get("WorkshopOutfits", 0) | 1) != 31):
            faults.append("not every upgrade was bought")
    if growth is None or abs(growth) > 10:
        faults.append("heap " + ("not measured" if growth is None else f"{growth:+.1f}% from level {ref_level}"))
    print(f"seed {s}: {finished} levels in {d.get('frames', 0)} frames, {d.get('sim_seconds', 0) / 3600:.1f} h of game time, "
          f"{d.get('wall_seconds', 0):.0f} s wall; diagnostics {diagnostics}; heap after the reload into level {ref_level}: "
          f"{(ref or 0) / 1e6:.2f} MB, after the last: {(last or 0) / 1e6:.2f} MB"
          + (f" ({growth:+.1f}%)" if growth is not None else "") + bought
          + f"; digest {d.get('digest', '-')}: " + ("ok" if not faults else "FAILED: " + ", ".join(faults)))
    if faults:
        failed += 1
        err = open(f"{work}/{s}/err").read().strip().splitlines()
        for l in [l for l in err if l.startswith("mendland:")][:5]:
            print("  " + l)
    else:
        passed += 1
print(f"{passed} passed, {failed} failed")
sys.exit(1 if failed else 0)
PY
