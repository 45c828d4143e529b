#!/usr/bin/env bash
# Frame times of the adventure dialog and the reward dialog in the real window: seeds two data
# folders (`seed-adventure` of the bench program: a finished timed run waiting to be collected,
# with 10 or 2,000 logged actions and 10 or 2,000 loot finds), starts the built game under Xvfb on
# software GL, continues from the title, taps the run's cave marker, scrolls the adventure dialog's
# log by drags and wheel turns, opens the reward dialog and scrolls its loot grid, and writes the
# frames' work p50/p99 for each part into bench/README.md between the adventure-walk markers.
# Usage: bench/adventure-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh
seed=bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll

# p50 and p99 of the work column of the frames in [from, to).
pct() { awk -v a="$2" -v b="$3" '$1 >= a && $1 < b { print $2 }' "$1" | sort -g | awk '
  { v[NR] = $1 } END { if (NR == 0) { print "none"; exit }
    i50 = int(NR * 0.5 + 0.999999); i99 = int(NR * 0.99 + 0.999999)
    printf "%d frames, p50 %.2f ms, p99 %.2f ms", NR, v[i50], v[i99] }'; }

rows=()
for n in 10 2000; do
  dotnet "$seed" seed-adventure "$work/data$n" "$n" "$n" > "$work/seed$n.log"
  walk=(--click 150:270:480 --click 200:270:480 --click 300:270:480
        --drag 360:270:350:270:800:20 --drag 385:270:350:270:800:20 --wheel 410:5:270:600
        --drag 420:270:800:270:350:20 --wheel 450:-5:270:600 --drag 460:270:350:270:800:10
        --click 500:270:870
        --drag 560:270:520:270:700:20 --drag 585:270:700:270:520:20 --wheel 610:-3:270:600
        --drag 620:270:520:270:700:20 --wheel 650:3:270:600
        --frames 700 --frame-times "$work/times$n.txt")
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$work/data$n" "${walk[@]}" > "$work/walk$n.log" 2>&1
  adventure=$(pct "$work/times$n.txt" 340 500)
  reward=$(pct "$work/times$n.txt" 540 680)
  echo "adventure $n: dialog $adventure; reward $reward ($(cat "$work/seed$n.log"))"
  rows+=("| $(date -u +%Y-%m-%d) | $n | ${renderer:-software GL under Xvfb} | $adventure | $reward |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

# The rows between the markers of bench/README.md (the variable names stay clear of awk's keywords).
printf '%s\n' "${rows[@]}" > "$work/rows.txt"
awk -v rowsfile="$work/rows.txt" -v first="<!-- adventure-walk -->" -v last="<!-- /adventure-walk -->" '
  index($0, first) { print; inside = 1; next }
  inside && index($0, last) { while ((getline r < rowsfile) > 0) print r; print; inside = 0; next }
  !inside { print }' bench/README.md > "$work/README.md"
cp "$work/README.md" bench/README.md
echo "adventure-walk: bench/README.md updated"
