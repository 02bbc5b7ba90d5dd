#!/bin/bash
# Headless figures of the README table (Kaudi.Cli, Release build), medians of RUNS runs (default 3).
#   headless-bench.sh [repository folder]   (default: the repository this script is in)
# Prints, for the JIT build (dotnet Kaudi.Cli.dll) and then the native one (scripts/native-cli.sh):
# bench --jobs 1 and --jobs 8 (games/s per variant, decision p50/p99, bytes/decision),
# simulate --variant 3 --players 4 --games 2000 --jobs 1, the --jobs 8 / --jobs 1 ratio on 10,000
# games (with the CPU time of each), the process start with one game, and the resident memory of a
# 20,000-game run over time.
# BUILDS="jit" or BUILDS="native" measures only one of them.
set -euo pipefail
REPO=${1:-$(cd "$(dirname "$0")/.." && pwd)}
RUNS=${RUNS:-3}
BUILDS=${BUILDS:-jit native}
OUT=$(mktemp -d /tmp/kaudi-bench.XXXXXX)
trap 'rm -rf "$OUT"' EXIT
echo "repository $REPO ($(git -C "$REPO" rev-parse --short HEAD)), $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg), $(date -u +%H:%M) UTC"

median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

measure() {
  for jobs in 1 8; do
    for r in $(seq "$RUNS"); do "${CLI[@]}" bench --games 1000 --jobs "$jobs" > "$OUT/bench$jobs-$r.txt"; done
    echo
    echo "bench --games 1000 --jobs $jobs, median of $RUNS (load now $(cut -d' ' -f1 /proc/loadavg)):"
    echo "variant  games/s  play games/s  decision p50 µs  decision p99 µs  bytes/decision"
    for v in 0 1 2 3 4 5; do
      row=""
      for col in 3 4 6 7 8; do
        row="$row $(for r in $(seq "$RUNS"); do awk -v v="$v" -v c="$col" '$1 == v && NF >= 8 {print $c}' "$OUT/bench$jobs-$r.txt"; done | median)"
      done
      echo "      $v $row"
    done
  done

  rate() { grep -o '[0-9.]* games/s' "$1" | awk '{print $1}'; }
  echo
  for r in $(seq "$RUNS"); do /usr/bin/time -f "%e" -o "$OUT/start-$r.txt" "${CLI[@]}" simulate --variant 3 --games 1 > /dev/null 2>&1; done
  echo "process start and one Ludo game (simulate --variant 3 --games 1): $(cat "$OUT"/start-*.txt | median) s wall (median of $RUNS)"
  for r in $(seq "$RUNS"); do "${CLI[@]}" simulate --variant 3 --players 4 --games 2000 --jobs 1 > /dev/null 2> "$OUT/short-$r.txt"; done
  echo "simulate --variant 3 --players 4 --games 2000 --jobs 1: $(for r in $(seq "$RUNS"); do rate "$OUT/short-$r.txt"; done | median) games/s (median of $RUNS)"

  for jobs in 1 8; do
    for r in $(seq "$RUNS"); do
      /usr/bin/time -f "%U %S" -o "$OUT/cpu$jobs-$r.txt" "${CLI[@]}" simulate --variant 3 --players 4 --games 10000 --jobs "$jobs" > /dev/null 2> "$OUT/long$jobs-$r.txt"
    done
    eval "rate$jobs=$(for r in $(seq "$RUNS"); do rate "$OUT/long$jobs-$r.txt"; done | median)"
    eval "cpu$jobs=$(for r in $(seq "$RUNS"); do awk '{print $1 + $2}' "$OUT/cpu$jobs-$r.txt"; done | median)"
  done
  echo "simulate --variant 3 --players 4 --games 10000: --jobs 1 $rate1 games/s (CPU ${cpu1} s), --jobs 8 $rate8 games/s (CPU ${cpu8} s), ratio $(awk -v a="$rate8" -v b="$rate1" 'BEGIN {printf "%.2f", a / b}')"

  echo
  echo "simulate --variant 3 --games 20000 --jobs 1, resident memory each 5 s:"
  "${CLI[@]}" simulate --variant 3 --games 20000 --jobs 1 > /dev/null 2> "$OUT/mem.txt" &
  PID=$!
  SECONDS=0
  samples=""
  while kill -0 "$PID" 2> /dev/null; do
    rss=$(awk '/VmRSS/ {print int($2 / 1024)}' "/proc/$PID/status" 2> /dev/null || true)
    [ -n "$rss" ] && samples="$samples ${SECONDS}s:${rss}MiB"
    sleep 5
  done
  wait "$PID" || true
  echo " $samples"
  echo " $(tail -1 "$OUT/mem.txt")"
}

for build in $BUILDS; do
  echo
  if [ "$build" = native ]; then
    CLI=("$("$REPO/scripts/native-cli.sh" "$REPO")")
    echo "== native build ($REPO/src/Kaudi.Cli/bin/native/Kaudi.Cli)"
  else
    dotnet build "$REPO/src/Kaudi.Cli" -c Release -v q -nologo 2>&1 | grep -E " error |FAILED" | sort -u || true
    CLI=(dotnet "$REPO/src/Kaudi.Cli/bin/Release/net10.0/Kaudi.Cli.dll")
    echo "== JIT build (dotnet Kaudi.Cli.dll)"
  fi
  measure
done
