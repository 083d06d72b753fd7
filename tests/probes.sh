#!/usr/bin/env bash
# Probes of the real program that a unit test cannot hold: progress must survive the process
# being killed (kill -9) at any moment of a run. Runs the program built by `dotnet test`
# (CONFIGURATION=Release for another build); exits non-zero at the first probe that fails.
set -euo pipefail
cd "$(dirname "$0")/.."

program=(dotnet exec "src/Desktop/bin/${CONFIGURATION:-Debug}/net10.0/TapRally.Desktop.dll")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

fail() {
    echo "probe failed: $*" >&2
    exit 1
}

stored_level() {
    sed -n 's/^ *"Current Level": *\(-\?[0-9]*\).*/\1/p' "$work/data/settings.json"
}

# Headless races write the level at every finish (a few times a second): kill the run at a
# different moment each time; every finished race must be kept, and the next start must find a
# good file (no damage reported, nothing moved aside).
expected=0
for delay in 0.7 1.1 1.6 2.3; do
    "${program[@]}" --headless --races 100 --seed 3 --data-dir "$work/data" >"$work/out" 2>"$work/err" &
    pid=$!
    sleep "$delay"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    expected=$((expected + $(wc -l <"$work/out")))
    [ -f "$work/data/settings.json" ] || { [ "$expected" = 0 ] && continue; fail "no settings file after kill -9 with $expected races finished"; }
    level=$(stored_level)
    [ -n "$level" ] || fail "settings file unreadable after kill -9: $(cat "$work/data/settings.json")"
    # A race whose finish was stored but whose line was not yet printed counts too.
    [ "$level" -ge "$expected" ] && [ "$level" -le $((expected + 1)) ] ||
        fail "stored level $level after kill -9, but $expected races had finished"
    expected=$level
done

"${program[@]}" --headless --races 1 --seed 3 --data-dir "$work/data" >"$work/out" 2>"$work/err" ||
    fail "the run after the kills failed: $(cat "$work/err")"
grep -q "\"level\":$expected," "$work/out" || fail "the run after the kills raced $(cat "$work/out"), expected level $expected"
! grep -qi "damaged" "$work/err" || fail "the run after the kills reported damage: $(cat "$work/err")"
ls "$work/data" | grep -q "damaged" && fail "a settings file was moved aside: $(ls "$work/data")"

echo "probes: progress survived kill -9 four times (level $expected kept)"
