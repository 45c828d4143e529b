#!/usr/bin/env bash
# Frame times of party formation: seeds a data folder with N joined monsters (every talk seen),
# starts the built game under Xvfb on software GL, continues from the title, opens the party scene
# with the footer, drags and wheels the grid of candidates, and writes the frames' work p50/p99
# into bench/README.md between the party-walk markers. Usage: bench/party-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh
seed=bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll

rows=()
for n in 10 2000; do
  dotnet "$seed" seed-party "$work/data$n" "$n" > "$work/seed$n.log"
  walk=(--click 150:270:480 --click 200:270:480 --click 260:54:912
        --drag 300:270:800:270:350:20 --drag 325:270:800:270:350:20 --wheel 350:-3:270:600
        --drag 360:270:350:270:800:20 --drag 385:270:800:270:350:20 --wheel 410:3:270:600
        --drag 430:270:800:270:350:20 --drag 455:270:800:270:350:20 --wheel 480:-3:270:600
        --frames 520 --frame-times "$work/times$n.txt")
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$work/data$n" "${walk[@]}" > "$work/walk$n.log" 2>&1
  opened=$(pct "$work/times$n.txt" 255 300)
  grid=$(pct "$work/times$n.txt" 300 500)
  echo "party $n: opening $opened; grid $grid"
  rows+=("| $(date -u +%Y-%m-%d) | $n | ${renderer:-software GL under Xvfb} | $opened | $grid |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows party-walk "${rows[@]}"
