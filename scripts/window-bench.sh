#!/usr/bin/env bash
# Window frame and start figures for the README's table.
#   window-bench.sh [BUILD ...]
# BUILD is a repository root (built here with `dotnet build -c Release src/Kaudi.Desktop`) or a
# folder holding a built Kaudi.Desktop.dll; default the repository this script is in. Several
# builds are measured in interleaved rounds (A/B on a shared machine). RUNS (default 3), FRAMES (default 600), SIZE
# (default 1280x720) and VIEWS / MSAA (default "3d 2d" / "on off") may be set in the environment.
# Prints one table per build: medians over the runs, with the load average seen during them.
set -euo pipefail
RUNS=${RUNS:-3}
FRAMES=${FRAMES:-600}
SIZE=${SIZE:-1280x720}
VIEWS=${VIEWS:-3d 2d}
MSAA=${MSAA:-on off}
[ $# -eq 0 ] && set -- "$(cd "$(dirname "$0")/.." && pwd)"
OUT=$(mktemp -d /tmp/render-bench.XXXXXX)
DLLS=()
for build in "$@"; do
  if [ -f "$build/Kaudi.Desktop.dll" ]; then
    DLLS+=("$(cd "$build" && pwd)/Kaudi.Desktop.dll")
  else
    dotnet build -c Release "$build/src/Kaudi.Desktop" 2>&1 | grep -E " error |rror\(s\)" >&2 || true
    DLLS+=("$(cd "$build" && pwd)/src/Kaudi.Desktop/bin/Release/net10.0/Kaudi.Desktop.dll")
  fi
done
for round in $(seq "$RUNS"); do
  for view in $VIEWS; do
    for msaa in $MSAA; do
      for i in "${!DLLS[@]}"; do
        log="$OUT/b$i-$view-$msaa-$round.txt"
        cut -d' ' -f1 /proc/loadavg > "$log"
        profile=$(mktemp -d "$OUT/profile.XXXXXX")
        ( cd "$profile" && timeout 300 xvfb-run -a -s "-screen 0 ${SIZE}x24" dotnet "${DLLS[$i]}" --demo 3 --view "$view" \
            --size "$SIZE" --msaa "$msaa" --profile "$profile" --bench-frames "$FRAMES" 2>/dev/null | grep -E "^(bench|empty window|first frame)" >> "$log" ) || true
        cut -d' ' -f1 /proc/loadavg >> "$log"
      done
    done
  done
done
python3 - "$OUT" "${#DLLS[@]}" "$*" "$VIEWS" "$MSAA" <<'PY'
import glob, re, statistics, sys
out, count, names, views, msaas = sys.argv[1], int(sys.argv[2]), sys.argv[3].split(), sys.argv[4].split(), sys.argv[5].split()
def num(pattern, text):
    m = re.search(pattern, text)
    return float(m.group(1)) if m else float('nan')
def med(values):
    values = [v for v in values if v == v]
    return statistics.median(values) if values else float('nan')
for b in range(count):
    print(f"\n{names[b] if b < len(names) else b}:")
    print("| view | `--msaa` | frame median ms | empty median ms | median ratio | p99 ratio | bytes a frame | empty window / first frame ms | start ratio | load |")
    print("|---|---|---|---|---|---|---|---|---|---|")
    for view in views:
        for msaa in msaas:
            rows, loads = [], []
            for path in sorted(glob.glob(f"{out}/b{b}-{view}-{msaa}-*.txt")):
                lines = open(path).read().splitlines()
                loads += [float(lines[0]), float(lines[-1])]
                text = "\n".join(lines)
                rows.append(dict(
                    frame=num(r"frames at \S+: median ([\d.]+)", text), empty=num(r"empty frames: median ([\d.]+)", text),
                    ratio=num(r"scene against empty: median ([\d.]+)x", text), p99=num(r"p99 ([\d.]+)x", text),
                    bytes=num(r"(\d+) bytes allocated", text), window=num(r"empty window drawn (\d+)", text),
                    first=num(r"first frame drawn (\d+)", text), start=num(r"first frame against empty window: ([\d.]+)x", text)))
            m = {k: med([r[k] for r in rows]) for k in rows[0]} if rows else {}
            load = f"{min(loads):.0f}–{max(loads):.0f}" if loads else "?"
            print(f"| {view.upper()} | {msaa} | {m['frame']:.2f} | {m['empty']:.2f} | {m['ratio']:.2f} | {m['p99']:.2f} | {m['bytes']:,.0f} | {m['window']:.0f} / {m['first']:.0f} | {m['start']:.2f} | {load} |")
PY
rm -rf "$OUT"
