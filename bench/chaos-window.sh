#!/usr/bin/env bash
# The chaos player's long window runs: 36,000 frames under Xvfb at --fps 30 and at --fps 60 (side by side,
# fresh folders each), then a loop player headless on each run's folder, which must still sell. Prints the
# focus figures of each run and the loop's sales; the suite runs the same player headless over 36,000 frames
# and in the window over shorter runs. Usage: bench/chaos-window.sh [frames] [out-dir]
set -euo pipefail
frames="${1:-36000}"
out="${2:-$(mktemp -d -t grindle-chaos-bench-XXXXXX)}"
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/src/Grindle" -c Release -nologo -v quiet >/dev/null
game="$root/src/Grindle/bin/Release/net10.0/Grindle.dll"

folders() { echo "--data-dir $1/data --log-dir $1/logs --config-dir $1/config --screenshot-dir $1/shots"; }

run_window() {
  local fps="$1" dir="$out/fps$1"
  mkdir -p "$dir"
  local started=$SECONDS
  # shellcheck disable=SC2046
  xvfb-run -a -n $((RANDOM + 200)) -s "-screen 0 1280x720x24" dotnet "$game" --hidden-window --autoplay chaos \
    --seed "$fps" --fps "$fps" --frames "$frames" --report "$dir/chaos.json" $(folders "$dir") >"$dir/chaos.out" 2>&1
  echo "$((SECONDS - started))" >"$dir/seconds"
  # shellcheck disable=SC2046
  dotnet "$game" --headless --autoplay loop --frames 20000 --report "$dir/loop.json" $(folders "$dir") >"$dir/loop.out" 2>&1
}

run_window 30 & a=$!
run_window 60 & b=$!
wait $a; wait $b

for fps in 30 60; do
  python3 - "$out/fps$fps" "$fps" "$frames" <<'PY'
import json, sys
d, fps, frames = sys.argv[1], sys.argv[2], sys.argv[3]
c = json.load(open(d + "/chaos.json")); l = json.load(open(d + "/loop.json"))
f = c["focus"]; r = c.get("render", {})
secs = open(d + "/seconds").read().strip()
print(f"window --fps {fps}, {frames} frames ({c['engine']['frames']} run, {secs} s wall): "
      f"stuckFrames {f['stuckFrames']}, lockedWhileModal {f['lockedWhileModal']}, adsOverPanels {f['adsOverPanels']}, "
      f"errors {c['engine']['errors']}, tutorial done {c['tutorial']['done']}, fpsP50 {r.get('fpsP50', '-')}; "
      f"loop after: sales {l['sell']['sales']}, stuckFrames {l['focus']['stuckFrames']}")
PY
done
echo "reports in $out"
