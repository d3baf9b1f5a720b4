#!/usr/bin/env bash
# Headless RideBench timing: how many times faster than real time the bot ride simulates (no window, no sound).
#   bash bench/headless/ride-bench.sh [SECONDS] [BIKES...]      default: 30 s with 1 and 16 bikes
# Walkers: 60 with 16 bikes, scaled down with fewer (at least 4). Prints one line per run from the run report.
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-30}
shift || true
counts=("$@")
[[ ${#counts[@]} -eq 0 ]] && counts=(1 16)
frames=$((seconds * 60))
dotnet build src/Motoville.Desktop -c Release -v quiet -nologo >/dev/null
for bikes in "${counts[@]}"; do
  out=$(mktemp -d)
  peds=$(( bikes * 60 / 16 )); (( peds < 4 )) && peds=4
  MOTOVILLE_DATA_DIR="$out" dotnet run --project src/Motoville.Desktop -c Release --no-build -- --headless --scene RideBench \
    --bench-bikes "$bikes" --bench-peds "$peds" --frames "$frames" --seed 1 --report "$out/report.json" >/dev/null
  python3 - "$out/report.json" "$bikes" "$peds" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))

print(f"bikes {sys.argv[2]:>2} walkers {sys.argv[3]:>3}: {r['realTimeFactor']}x real time, frame p50 {r['frameTimeMs']['p50']} ms,"
      f" physics step p50 {r['physicsStepMs']['p50']} ms, peak working set {r['peakWorkingSetBytes'] / 1048576:.0f} MB")
PY
done
