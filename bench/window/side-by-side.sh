#!/usr/bin/env bash
# Two builds of the game run at the same moment (so both see the same machine load), for a few rounds, at
# 1280x720 under Xvfb; prints each run's frame and work-time p50/p95, the CPU time per frame of the whole run (the
# game, the software rasteriser's threads and the X server: the figure a loaded machine distorts least) and the
# median over the rounds; the CPU time of the game's window thread alone per frame (what the game itself and the
# rasteriser's work on the calling thread, vertex shading and binning, cost: the figure the scene's own work moves);
# for a build whose run report has them, the frame times after the first start's quality measurement too.
#   bash bench/window/side-by-side.sh DIR_A DIR_B [ROUNDS] [FRAMES] [game flags...]
# DIR_A, DIR_B: folders holding a built Motoville executable (e.g. artifacts/<slot>/bin/Motoville.Desktop/release).
# SETTINGS_A, SETTINGS_B: optional settings.json each run starts from (a fresh data folder otherwise).
set -euo pipefail
a=$1; b=$2; rounds=${3:-3}; frames=${4:-600}
shift $(( $# < 4 ? $# : 4 ))
flags=("$@")
[[ ${#flags[@]} -eq 0 ]] && flags=(--scene JogoCena)
out=$(mktemp -d)
run() { # label dir settings round
  local d="$out/$1-$4"; mkdir -p "$d"
  [[ -n "$3" ]] && cp "$3" "$d/settings.json"
  MOTOVILLE_DATA_DIR="$d" /usr/bin/time -f "%U %S" -o "$d/cpu.txt" xvfb-run -a -s "-screen 0 1280x720x24" \
    "$2/Motoville" "${flags[@]}" --frames "$frames" --report "$d/report.json" >/dev/null 2>&1 &
  local runner=$! pid=""
  # The game runs under xvfb-run's shell: its main thread (the window's) has the process's own id.
  for _ in $(seq 300); do
    pid=$(pgrep -f -- "$2/Motoville" 2>/dev/null | while read -r p; do [[ "$(readlink /proc/$p/exe 2>/dev/null)" == */Motoville ]] && grep -qs "MOTOVILLE_DATA_DIR=$d" /proc/$p/environ && echo $p; done | head -1 || true)
    [[ -n "$pid" ]] && break; sleep 0.1
  done
  if [[ -n "$pid" ]]; then
    local last=0 now
    while kill -0 "$pid" 2>/dev/null; do
      # An exited thread reads as zero: keep the largest reading.
      now=$(awk '{print $14 + $15}' "/proc/$pid/task/$pid/stat" 2>/dev/null || echo 0)
      (( now > last )) && last=$now; sleep 0.2
    done
    echo "$last $(getconf CLK_TCK)" > "$d/window-thread.txt"
  fi
  wait $runner || true
}
for r in $(seq "$rounds"); do
  run A "$a" "${SETTINGS_A:-}" "$r" & run B "$b" "${SETTINGS_B:-}" "$r" & wait
done
python3 - "$out" "$rounds" <<'PY'
import json, os, statistics, sys
out, rounds = sys.argv[1], int(sys.argv[2])
for label in "AB":
    p50s, cpus, mains = [], [], []
    for r in range(1, rounds + 1):
        path = os.path.join(out, f"{label}-{r}", "report.json")
        if not os.path.exists(path): print(label, r, "no report"); continue
        rep = json.load(open(path)); f = rep["frameTimeMs"]; w = rep.get("workTimeMs") or {}
        user, system = map(float, open(os.path.join(out, f"{label}-{r}", "cpu.txt")).read().split()[-2:])
        cpu = (user + system) * 1000.0 / max(1, rep["frames"])
        main_path = os.path.join(out, f"{label}-{r}", "window-thread.txt")
        main = None
        if os.path.exists(main_path):
            ticks, hz = map(float, open(main_path).read().split())
            main = ticks * 1000.0 / hz / max(1, rep["frames"])
            mains.append(main)
        p50s.append(f["p50"]); cpus.append(cpu)
        main_text = f", window thread {main:.1f} ms" if main is not None else ""
        # Frames after the first start's quality measurement (which draws its first frames at the higher levels).
        s = ((rep.get("state") or {}).get("frames") or {}).get("settledFrameMs")
        settled = f"; after the level choice (from frame {rep['state']['frames']['settledFromFrame']}) p50 {s['p50']:.1f} p95 {s['p95']:.1f} ms" if s else ""
        print(f"{label} round {r}: frame p50 {f['p50']:.1f} p95 {f['p95']:.1f} ms; work p50 {w.get('p50', 0):.1f} p95 {w.get('p95', 0):.1f} ms; CPU {cpu:.1f} ms per frame{main_text}{settled}")
    if p50s:
        main_text = f", window thread {statistics.median(mains):.1f} ms" if mains else ""
        print(f"{label} median: frame p50 {statistics.median(p50s):.1f} ms, CPU {statistics.median(cpus):.1f} ms per frame{main_text}")
PY
