#!/usr/bin/env bash
# Frame times of the cards screen scrolling: seeds a data folder with N weapons (and every
# material and recipe), starts the built game under Xvfb on software GL, continues from the title,
# opens the cards screen with the footer, shows the weapons tab, drags and wheels its grid, then
# switches the tiles to names and scrolls again, and writes the frames' work p50/p99 for each part
# into bench/README.md between the cards-walk markers. Usage: bench/cards-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh
seed=bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll

rows=()
for n in 10 2000; do
  dotnet "$seed" seed-cards "$work/data$n" "$n" weapons > "$work/seed$n.log"
  # The map takes its first press for itself, so the footer is tapped twice (the second inside
  # the button's guard when the first got through).
  walk=(--click 150:270:480 --click 200:270:480 --click 290:378:912 --click 300:378:912
        --click 340:162:142
        --drag 370:270:800:270:300:20 --drag 395:270:800:270:300:20 --wheel 420:-3:270:600
        --drag 430:270:300:270:800:20 --drag 455:270:800:270:300:20 --wheel 480:3:270:600
        --click 500:330:192
        --drag 520:270:800:270:300:20 --drag 545:270:800:270:300:20 --wheel 570:-3:270:600
        --drag 580:270:300:270:800:20 --drag 605:270:800:270:300:20 --wheel 630:3:270:600
        --frames 680 --frame-times "$work/times$n.txt")
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$work/data$n" "${walk[@]}" > "$work/walk$n.log" 2>&1
  grep -q "AdventureScene -> CardsScene" "$work/walk$n.log" || { echo "cards $n: the cards screen did not open" >&2; exit 1; }
  levels=$(pct "$work/times$n.txt" 370 500)
  names=$(pct "$work/times$n.txt" 520 650)
  echo "cards $n: levels $levels; names $names"
  rows+=("| $(date -u +%Y-%m-%d) | $n | ${renderer:-software GL under Xvfb} | $levels | $names |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows cards-walk "${rows[@]}"
