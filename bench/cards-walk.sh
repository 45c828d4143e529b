#!/usr/bin/env bash
# Frame times of the cards scene scrolling: seeds a data folder with N equipment cards (and every
# material and recipe), starts the built game under Xvfb on software GL, continues from the title,
# opens the cards scene with the footer, drags and wheels the card grid, then the grouped recipe
# list, and writes the frames' work p50/p99 for each part into bench/README.md between the
# cards-walk markers. Usage: bench/cards-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh
seed=bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll

rows=()
for n in 10 2000; do
  dotnet "$seed" seed-cards "$work/data$n" "$n" > "$work/seed$n.log"
  walk=(--click 150:270:480 --click 200:270:480 --click 260:378:912
        --drag 300:270:800:270:250:20 --drag 325:270:800:270:250:20 --wheel 350:-3:270:500
        --drag 360:270:250:270:800:20 --drag 385:270:800:270:250:20 --wheel 410:3:270:500
        --click 430:469:142
        --drag 460:270:800:270:250:20 --drag 485:270:800:270:250:20 --wheel 510:-3:270:500
        --drag 520:270:250:270:800:20 --drag 545:270:800:270:250:20 --wheel 570:3:270:500
        --frames 620 --frame-times "$work/times$n.txt")
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$work/data$n" "${walk[@]}" > "$work/walk$n.log" 2>&1
  grid=$(pct "$work/times$n.txt" 300 430)
  grouped=$(pct "$work/times$n.txt" 460 600)
  echo "cards $n: grid $grid; grouped recipes $grouped"
  rows+=("| $(date -u +%Y-%m-%d) | $n | ${renderer:-software GL under Xvfb} | $grid | $grouped |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows cards-walk "${rows[@]}"
