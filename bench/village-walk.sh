#!/usr/bin/env bash
# Frame times of the village: seeds two data folders (every building built, N recipes), starts the
# built game under Xvfb on software GL, continues from the title, opens the village from the
# footer, drags and wheels its list of buildings, then opens the workshop's recipe list and scrolls
# it, and writes the frames' work p50/p99 for each part into bench/README.md between the
# village-walk markers. Usage: bench/village-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh
seed=bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll

rows=()
for n in 10 2000; do
  dotnet "$seed" seed-village "$work/data$n" "$n" > "$work/seed$n.log"
  walk=(--click 150:270:480 --click 200:270:480 --click 260:162:912
        --drag 300:270:800:270:250:20 --drag 325:270:800:270:250:20 --wheel 350:-3:270:500
        --drag 360:270:250:270:800:20 --drag 385:270:800:270:250:20 --wheel 410:3:270:500
        --wheel 430:30:270:500 --click 460:150:760
        --drag 490:270:740:270:200:20 --drag 515:270:740:270:200:20 --wheel 540:-3:270:500
        --drag 550:270:200:270:740:20 --drag 575:270:740:270:200:20 --wheel 600:3:270:500
        --frames 640 --frame-times "$work/times$n.txt")
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$work/data$n" "${walk[@]}" > "$work/walk$n.log" 2>&1
  village=$(pct "$work/times$n.txt" 300 430)
  recipes=$(pct "$work/times$n.txt" 480 630)
  echo "village, $n recipes: buildings $village; recipe list $recipes"
  rows+=("| $(date -u +%Y-%m-%d) | $n | ${renderer:-software GL under Xvfb} | $village | $recipes |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows village-walk "${rows[@]}"
