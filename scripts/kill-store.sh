#!/usr/bin/env bash
# Kills a process that writes the settings store over and over with kill -9 at random moments, then
# checks what is left on disk: the store must parse and hold one whole generation of values.
# A kill that lands before the writer's first write has returned is not counted (there is no store yet).
# Usage: scripts/kill-store.sh [KILLS] (default 100). Prints the number of torn stores; exits 1 if any.
set -euo pipefail
kills=${1:-100}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/tests/Kaudi.Engine.Tests" -c Release -v quiet -nologo >/dev/null
writer="$root/tests/Kaudi.Engine.Tests/bin/Release/net10.0/Kaudi.Engine.Tests.dll"
folder=$(mktemp -d)
trap 'rm -rf "$folder"' EXIT
torn=0
mid_write=0
not_started=0
for ((k = 1; k <= kills; k++)); do
    store="$folder/run$k/prefs.json"
    mkdir -p "$(dirname "$store")"
    dotnet exec "$writer" prefs-writer "$store" >"$folder/out" &
    pid=$!
    for ((tries = 0; tries < 2400; tries++)); do
        [[ -s "$folder/out" ]] && break
        sleep 0.05
    done
    sleep "0.$((RANDOM % 300))"
    kill -9 "$pid"
    wait "$pid" 2>/dev/null || true
    if [[ ! -s "$folder/out" ]]; then
        not_started=$((not_started + 1))
        continue
    fi

    [[ -e "$store.tmp" ]] && mid_write=$((mid_write + 1))
    if ! python3 - "$store" <<'PY'
import json, sys
store = json.load(open(sys.argv[1], encoding="utf-8"))
generation = store["generation"]["i"]
for i in range(300):
    entry = store["key_%03d" % i]
    if i % 3 == 0 and entry["i"] != generation * 1000 + i:
        sys.exit(1)
    if i % 3 == 2 and not entry["s"].startswith("खिलाड़ी %d" % generation):
        sys.exit(1)
PY
    then
        torn=$((torn + 1))
        echo "kill $k: torn store" >&2
    fi
done
echo "$kills kills, $not_started before the first write (not counted), $mid_write inside a write, $torn torn stores"
[[ $torn -eq 0 ]]
