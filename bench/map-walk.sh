#!/usr/bin/env bash
# Frame times of the map scene: seeds two data folders (`seed-map` of the bench program: N
# equipment cards, every material and recipe, every cave of the first map cleared with its found
# materials and monsters, so every marker shows with stars, light and its card ring), starts the
# built game under Xvfb on software GL, continues from the title onto map 1 and pans and zooms it
# with scripted drags and wheel turns (frames 300-559), and writes the frames' work p50/p99 of that
# window into bench/README.md between the map-walk markers. Usage: bench/map-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh
seed=bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll

rows=()
for n in 10 2000; do
  dotnet "$seed" seed-map "$work/data$n" "$n" > "$work/seed$n.log"
  walk=(--click 150:270:480 --click 200:270:480
        --drag 300:270:700:270:300:20 --drag 330:100:480:440:480:15 --wheel 360:-3:270:480
        --drag 370:440:480:100:480:15 --wheel 400:3:270:480 --drag 410:270:300:270:700:20
        --drag 440:400:300:150:600:20 --wheel 470:-5:270:480 --drag 480:150:600:400:300:20
        --wheel 510:5:270:480 --drag 520:270:700:270:300:20
        --frames 580 --frame-times "$work/times$n.txt")
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$work/data$n" "${walk[@]}" > "$work/walk$n.log" 2>&1
  gestures=$(pct "$work/times$n.txt" 300 560)
  echo "map $n cards: $gestures"
  rows+=("| $(date -u +%Y-%m-%d) | $n | ${renderer:-software GL under Xvfb} | $gestures |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows map-walk "${rows[@]}"
