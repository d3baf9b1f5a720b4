#!/usr/bin/env bash
# Frame time of a scene at 1280x720 under Xvfb's software renderer; prints the run report's frame-time percentiles,
# of every frame and of the frames after the first start's quality measurement.
#   bash bench/window/frame-time.sh [FRAMES] [more game flags]
# With no flags it runs the window load scene (300 renderers, 4 emitters, a full UI canvas). For the bot ride:
#   bash bench/window/frame-time.sh 900 --scene RideBench --bench-bikes 8 --bench-peds 30 --script bench/window/ride-bench.script
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=600
if [[ $# -gt 0 && $1 =~ ^[0-9]+$ ]]; then frames=$1; shift; fi
flags=("$@")
[[ ${#flags[@]} -eq 0 ]] && flags=(--scene WindowBench)
out=$(mktemp -d)
dotnet build src/Motoville.Desktop -c Release -v quiet -nologo >/dev/null
MOTOVILLE_DATA_DIR="$out" xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project src/Motoville.Desktop -c Release --no-build -- "${flags[@]}" --frames "$frames" --report "$out/report.json" >/dev/null
python3 -c "import json,sys; r=json.load(open('$out/report.json')); f=(r.get('state') or {}).get('frames') or {}; print('frames', r['frames'], 'frame ms', r['frameTimeMs'], 'work ms', r.get('workTimeMs'), 'render scale', r.get('renderScale'), 'after the quality measurement (from frame', f.get('settledFromFrame'), ')', f.get('settledFrameMs'))"
