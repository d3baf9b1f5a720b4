#!/usr/bin/env bash
# Resident memory of a RideBench host in the window (1280x720 under Xvfb), split by who holds it: the GL driver's
# code, the .NET runtime's code and the game's assemblies, other libraries, and anonymous memory (the managed heap,
# native heaps: the driver's buffers, textures and compiled shaders live there too), at the moment of peak resident
# size. The run report adds the managed heap's own peak.
#   bash bench/window/memory.sh DIR [BIKES] [WALKERS] [FRAMES]
# DIR: a folder holding a built Motoville executable (e.g. artifacts/<slot>/bin/Motoville.Desktop/release).
set -euo pipefail
dir=$1; bikes=${2:-16}; peds=${3:-60}; frames=${4:-600}
out=$(mktemp -d)
MOTOVILLE_DATA_DIR="$out" xvfb-run -a -s "-screen 0 1280x720x24" "$dir/Motoville" --scene RideBench \
  --bench-bikes "$bikes" --bench-peds "$peds" --frames "$frames" --seed 1 --report "$out/report.json" >/dev/null 2>&1 &
runner=$!
# The game runs under xvfb-run's shell: find it by its parent chain, not by name.
pid=""
for _ in $(seq 200); do
  pid=$(pgrep -P "$(pgrep -P $runner | head -1)" 2>/dev/null | head -1 || true)
  [[ -z "$pid" ]] && pid=$(pgrep -P $runner -f Motoville 2>/dev/null | head -1 || true)
  if [[ -n "$pid" && -r /proc/$pid/smaps ]] && grep -q Motoville /proc/$pid/cmdline 2>/dev/null; then break; fi
  pid=""; sleep 0.1
done
[[ -z "$pid" ]] && { echo "game process not found"; wait $runner || true; exit 1; }
python3 - "$pid" "$out/peak.json" <<'PY' &
import json, re, sys, time, os
pid, path = sys.argv[1], sys.argv[2]
def group(name):
    if not name or name.startswith('['): return 'anonymous' if name in ('', '[heap]', '[anon]') or name.startswith('[anon') else 'other'
    n = os.path.basename(name)
    if re.search(r'gallium|LLVM|dri|swrast|libGL|libEGL|libglapi|libGLX|mesa|libdrm|libX', n): return 'GL driver and X code'
    if re.search(r'coreclr|clrjit|System\.|Microsoft\.|libclr|hostfxr|hostpolicy|mscorlib|netstandard|Motoville|Jitter2|Raylib|LiteNetLib|libraylib|\.dll$', n): return '.NET runtime and assemblies'
    if n.startswith('memfd:') or 'doublemapper' in n: return 'anonymous'
    return 'other libraries'
peak = {'total': 0}
while os.path.exists(f'/proc/{pid}'):
    try:
        groups, name = {}, ''
        with open(f'/proc/{pid}/smaps') as f:
            for line in f:
                if re.match(r'^[0-9a-f]+-[0-9a-f]+ ', line):
                    parts = line.split(None, 5); name = parts[5].strip() if len(parts) > 5 else ''
                elif line.startswith('Rss:'):
                    kb = int(line.split()[1]); g = group(name); groups[g] = groups.get(g, 0) + kb
        total = sum(groups.values())
        if total > peak['total']: peak = {'total': total, **groups}
    except (FileNotFoundError, ProcessLookupError, PermissionError): break
    time.sleep(0.25)
json.dump(peak, open(path, 'w'))
PY
sampler=$!
wait $runner || true
wait $sampler || true
python3 - "$out" <<'PY'
import json, os, sys
out = sys.argv[1]
peak = json.load(open(os.path.join(out, 'peak.json')))
rep = json.load(open(os.path.join(out, 'report.json')))
mb = lambda kb: f"{kb / 1024:.0f} MB"
print(f"peak resident {mb(peak['total'])} (report: peak working set {rep['peakWorkingSetBytes'] / 1048576:.0f} MB)")
for k, v in sorted(peak.items(), key=lambda kv: -kv[1]):
    if k != 'total': print(f"  {k}: {mb(v)}")
gpu = (rep.get('state') or {}).get('gpuContent')
if gpu:
    print(f"  the game's content on the GPU (in anonymous, the software driver's copy) at its peak: {gpu['peakBytes'] / 1048576:.0f} MB"
          f" (now: meshes {gpu['meshBytes'] / 1048576:.0f} MB, textures {gpu['textureBytes'] / 1048576:.0f} MB, batch buffers {gpu['batchBytes'] / 1048576:.0f} MB)")
print(f"  managed heap peak (in anonymous): {rep['peakManagedBytes'] / 1048576:.0f} MB; allocated over the run {rep['allocatedBytes'] / 1048576:.0f} MB;"
      f" frame p50 {rep['frameTimeMs']['p50']:.1f} ms")
PY
