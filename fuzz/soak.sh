#!/usr/bin/env bash
# Progress soaks through the program.
#   fuzz/soak.sh kill ROUNDS [PARALLEL]   ROUNDS kill -9 during autoplayed play, spread over PARALLEL data folders
#   fuzz/soak.sh two ROUNDS               ROUNDS times two games started on one data folder (together, or the second mid-run)
# After every round: `prefs` must read the store (exit 0), nothing may have been moved aside as unreadable, and
# the stored level count (FakeLevelIndex, which only grows) must be at least what any run had reached.
# APP names the program's dll (default: the Debug build). Prints one summary line per soak; exits 1 on any fault.
set -uo pipefail
cd "$(dirname "$0")/.."
APP=${APP:-src/Brevalon.App/bin/Debug/net10.0/Brevalon.App.dll}
CONTENT=${CONTENT:-$PWD/content}
[ -f "$APP" ] || { echo "build first: $APP not found" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

stored() { # the stored FakeLevelIndex of data folder $1 (-1 when none)
  dotnet "$APP" prefs --data-dir "$1" 2>"$1.prefs.err" | python3 -c '
import json, sys
d = json.load(sys.stdin)
print(json.loads(d["LevelInfo"])["FakeLevelIndex"] if "LevelInfo" in d else -1)'
}

reached() { # the highest fakeLevelIndex in outcome lines of file $1 (-1 when none)
  python3 -c '
import json, sys
best = -1
for line in open(sys.argv[1]):
    try: best = max(best, json.loads(line)["fakeLevelIndex"])
    except Exception: pass
print(best)' "$1"
}

kill_lane() { # lane folder, rounds
  local data=$1/data rounds=$2 faults=0 floor=-1
  for ((r = 0; r < rounds; r++)); do
    dotnet "$APP" --headless --autoplay --levels 100000 --seed $((RANDOM)) --content "$CONTENT" --data-dir "$data" >"$1/out" 2>"$1/err" &
    local pid=$!
    sleep "$(python3 -c 'import random; print(round(random.uniform(0.4, 3.5), 2))')"
    kill -9 $pid 2>/dev/null; wait $pid 2>/dev/null
    local got; got=$(stored "$data") || { echo "round $r: prefs failed: $(cat "$data.prefs.err")"; faults=$((faults + 1)); continue; }
    local run; run=$(reached "$1/out")
    [ "$run" -gt "$floor" ] && floor=$run
    if ls "$data" 2>/dev/null | grep -q unreadable; then echo "round $r: a store was moved aside"; faults=$((faults + 1)); fi
    if [ "$got" -lt "$floor" ]; then echo "round $r: stored $got below the $floor reached"; faults=$((faults + 1)); fi
    [ "$got" -gt "$floor" ] && floor=$got
  done
  echo "$faults $floor" >"$1/result"
}

case "${1:-}" in
  kill)
    rounds=${2:-500}; lanes=${3:-4}; per=$(( (rounds + lanes - 1) / lanes ))
    for ((l = 0; l < lanes; l++)); do mkdir -p "$work/$l"; kill_lane "$work/$l" $per & done
    wait
    faults=0; levels=0
    for ((l = 0; l < lanes; l++)); do read -r f fl <"$work/$l/result"; faults=$((faults + f)); levels=$((levels + fl)); done
    echo "kill -9 soak: $((per * lanes)) kills over $lanes data folders, $faults faults (prefs unreadable, store moved aside, or progress below what a run reached); $levels levels counted in all"
    [ $faults -eq 0 ] ;;
  two)
    rounds=${2:-30}; data=$work/data; faults=0; floor=-1; refused=0
    for ((r = 0; r < rounds; r++)); do
      dotnet "$APP" --headless --autoplay --levels 2 --content "$CONTENT" --data-dir "$data" >"$work/a.out" 2>"$work/a.err" & a=$!
      [ $((r % 2)) -eq 1 ] && sleep 1
      dotnet "$APP" --headless --autoplay --levels 2 --content "$CONTENT" --data-dir "$data" >"$work/b.out" 2>"$work/b.err" & b=$!
      wait $a; ca=$?; wait $b; cb=$?
      lock_a=$(grep -c "is in use by another game" "$work/a.err"); lock_b=$(grep -c "is in use by another game" "$work/b.err")
      # Exactly one plays (exit 0); the other refuses with the one line (exit 2).
      if ! { [ $ca -eq 0 ] && [ $cb -eq 2 ] && [ "$lock_b" -eq 1 ]; } && ! { [ $cb -eq 0 ] && [ $ca -eq 2 ] && [ "$lock_a" -eq 1 ]; }; then
        echo "round $r: exits $ca and $cb"; head -3 "$work/a.err" "$work/b.err"; faults=$((faults + 1))
      else refused=$((refused + 1)); fi
      for f in a b; do run=$(reached "$work/$f.out"); [ "$run" -gt "$floor" ] && floor=$run; done
      got=$(stored "$data") || { echo "round $r: prefs failed"; faults=$((faults + 1)); continue; }
      if [ "$got" -lt "$floor" ]; then echo "round $r: stored $got below the $floor reached"; faults=$((faults + 1)); fi
      [ "$got" -gt "$floor" ] && floor=$got
      if ls "$data" 2>/dev/null | grep -q unreadable; then echo "round $r: a store was moved aside"; faults=$((faults + 1)); fi
    done
    echo "two games on one folder: $rounds rounds, $refused with one game playing and the other refused in one line, $faults faults; stored level count $floor"
    [ $faults -eq 0 ] ;;
  *) echo "usage: fuzz/soak.sh kill ROUNDS [PARALLEL] | two ROUNDS" >&2; exit 2 ;;
esac
