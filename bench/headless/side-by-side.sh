#!/usr/bin/env bash
# Two builds' headless RideBench, run in turns for a few rounds (so both see the same machine load), with 1 and 16
# bikes; prints each build's median real-time factor (and each run's), frame p50, physics step p50, allocated bytes
# and CPU seconds of the whole process (the figure a loaded machine distorts least; the least of the rounds is the
# one a busy machine disturbed least).
#   bash bench/headless/side-by-side.sh DIR_A DIR_B [ROUNDS] [SECONDS] [BIKES...]
# DIR_A, DIR_B: folders holding a built Motoville executable (e.g. artifacts/<slot>/bin/Motoville.Desktop/release).
set -euo pipefail
a=$1; b=$2; rounds=${3:-3}; seconds=${4:-30}
shift $(( $# < 4 ? $# : 4 ))
counts=("$@")
[[ ${#counts[@]} -eq 0 ]] && counts=(1 16)
frames=$((seconds * 60))
out=$(mktemp -d)
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
for r in $(seq "$rounds"); do
  for bikes in "${counts[@]}"; do
    peds=$(( bikes * 60 / 16 )); (( peds < 4 )) && peds=4
    for label in A B; do
      dir=$a; [[ $label == B ]] && dir=$b
      d="$out/$label-$bikes-$r"; mkdir -p "$d"
      MOTOVILLE_DATA_DIR="$d" /usr/bin/time -f "%U %S" -o "$d/cpu.txt" "$dir/Motoville" --headless --scene RideBench --bench-bikes "$bikes" --bench-peds "$peds" \
        --frames "$frames" --seed 1 --report "$d/report.json" >/dev/null 2>&1 || true
    done
  done
done
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$out" "$rounds" "${counts[@]}" <<'PY'
import json, os, statistics, sys
out, rounds, counts = sys.argv[1], int(sys.argv[2]), sys.argv[3:]
for bikes in counts:
    for label in "AB":
        factors, frames, steps, allocs, cpus = [], [], [], [], []
        for r in range(1, rounds + 1):
            path = os.path.join(out, f"{label}-{bikes}-{r}", "report.json")
            if not os.path.exists(path): print(label, bikes, r, "no report"); continue
            rep = json.load(open(path))
            factors.append(rep["realTimeFactor"]); frames.append(rep["frameTimeMs"]["p50"])
            steps.append(rep["physicsStepMs"]["p50"]); allocs.append(rep["allocatedBytes"] / 1048576)
            cpus.append(sum(map(float, open(os.path.join(out, f"{label}-{bikes}-{r}", "cpu.txt")).read().split()[-2:])))
        if factors:
            print(f"{label} bikes {bikes:>2}: real-time factor median {statistics.median(factors):.1f}x (runs {', '.join(f'{f:.1f}' for f in factors)}),"
                  f" frame p50 {statistics.median(frames):.2f} ms, physics step p50 {statistics.median(steps):.2f} ms,"
                  f" allocated {statistics.median(allocs):.0f} MB, CPU {statistics.median(cpus):.2f} s (least {min(cpus):.2f} s,"
                  f" best factor {max(factors):.1f}x)")
PY
