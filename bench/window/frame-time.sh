#!/usr/bin/env bash
# Frame time of the window load scene (300 renderers, 4 emitters, a full UI canvas) at 1280x720 under Xvfb's
# software renderer. Prints the run report's frame-time percentiles.
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=${1:-600}
out=$(mktemp -d)
dotnet build src/Motoville.Desktop -c Release -v quiet -nologo >/dev/null
MOTOVILLE_DATA_DIR="$out" xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project src/Motoville.Desktop -c Release --no-build -- --scene WindowBench --frames "$frames" --report "$out/report.json" >/dev/null
python3 -c "import json,sys; r=json.load(open('$out/report.json')); print('frames', r['frames'], 'frame ms', r['frameTimeMs'])"
