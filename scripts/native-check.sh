#!/bin/bash
# Checks that the native build plays what the JIT build plays, byte for byte: the same simulate runs
# (every variant with --trace and with --hash, two and three seats on three threads, a custom game,
# several devices), a verify of a trace and every command's --help, compared output by output, and
# that the native build refuses loadtest and online-play with its one line. Prints SAME or what
# differs.
#   native-check.sh [repository folder]   (default: the repository this script is in)
set -euo pipefail
REPO=${1:-$(cd "$(dirname "$0")/.." && pwd)}
OUT=$(mktemp -d /tmp/kaudi-native-check.XXXXXX)
trap 'rm -rf "$OUT"' EXIT
dotnet build "$REPO/src/Kaudi.Cli" -c Release -v q -nologo 2>&1 | grep -E " error |FAILED" | sort -u || true
JIT=(dotnet "$REPO/src/Kaudi.Cli/bin/Release/net10.0/Kaudi.Cli.dll")
NATIVE=("$("$REPO/scripts/native-cli.sh" "$REPO")")
printf '{"boardType":2,"diceType":7,"canPassTurn":true,"pieceCaptureBonusTurn":true,"maxPiecesOnField":2}' > "$OUT/custom.json"

# run <build> <name> <simulate options...>: standard output, trace and state hashes of one run
run() {
  local build=$1 name=$2
  shift 2
  local -n cli=$build
  "${cli[@]}" simulate "$@" --trace "$OUT/$build-$name.jsonl" > "$OUT/$build-$name.txt" 2> /dev/null || echo "exit $?" >> "$OUT/$build-$name.txt"
  "${cli[@]}" simulate "$@" --hash > "$OUT/$build-$name.hash" 2> /dev/null || echo "exit $?" >> "$OUT/$build-$name.hash"
}

for build in JIT NATIVE; do
  run $build all --variant all --games 200 --seed 1
  run $build p2 --variant all --games 60 --seed 7 --players 2 --jobs 3
  run $build p3 --variant all --games 60 --seed 7 --players 3 --jobs 3
  run $build custom --variant 0 --games 100 --custom "$OUT/custom.json" --jobs 2
  declare -n cli=$build
  "${cli[@]}" simulate --variant 3 --games 3 --devices 3 --loss 0.1 > "$OUT/$build-devices.txt" 2> /dev/null || echo "exit $?" >> "$OUT/$build-devices.txt"
  "${cli[@]}" verify --log "$OUT/JIT-all.jsonl" --game 7 > "$OUT/$build-verify.txt" 2> /dev/null || echo "exit $?" >> "$OUT/$build-verify.txt"
  unset -n cli
done

# every command's --help is the same; the online commands are refused by the native build alone
for build in JIT NATIVE; do
  declare -n cli=$build
  for command in simulate bench loadtest link-host link-join verify online-play; do
    "${cli[@]}" "$command" --help >> "$OUT/$build-help.txt" 2>&1 || echo "exit $?" >> "$OUT/$build-help.txt"
  done
  unset -n cli
done
same=1
for command in loadtest online-play; do
  refusal=$("${NATIVE[@]}" "$command" 2>&1) && status=0 || status=$?
  [ "$status" = 2 ] && [ "$refusal" = "error: $command is not in the native build (its online protocol makes code at run time); run it with dotnet Kaudi.Cli.dll" ] ||
    { echo "DIFFERS: native $command answered ($status) $refusal"; same=0; }
done
for f in "$OUT"/JIT-*; do
  name=${f#"$OUT"/JIT-}
  cmp -s "$f" "$OUT/NATIVE-$name" || { echo "DIFFERS: $name"; same=0; }
done
[ $same = 1 ] && echo SAME
