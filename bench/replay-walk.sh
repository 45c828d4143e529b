#!/usr/bin/env bash
# Frame times of the battle replay in the real window: starts the built game under Xvfb on software
# GL with --ui-demo replay-bench:N (a hero and three monsters against a boss in front and two
# behind, recorded by the engine, replayed at the fastest speed with its log filled to N lines),
# once with a log of 10 lines and once with 2,000, and writes p50/p99 of the frames' work from the
# frame after the replay's first record (the filling of the log left out) to its end line into bench/README.md between the replay-walk markers.
# Usage: bench/replay-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh

# p50, p99 and max of the work column of the frames in [from, to).
pct() { awk -v a="$2" -v b="$3" '$1 >= a && $1 < b { print $2 }' "$1" | sort -g | awk '
  { v[NR] = $1 } END { if (NR == 0) { print "none"; exit }
    i50 = int(NR * 0.5 + 0.999999); i99 = int(NR * 0.99 + 0.999999)
    printf "%d frames, work p50 %.2f ms, p99 %.2f ms, max %.2f ms", NR, v[i50], v[i99], v[NR] }'; }

rows=()
for n in 10 2000; do
  game --data-dir "$work/data$n" --ui-demo "replay-bench:$n" --frames 1500 --frame-times "$work/times$n.txt" > "$work/walk$n.log" 2>&1
  from=$(grep -o 'bench replay at frame [0-9]*' "$work/walk$n.log" | grep -o '[0-9]*$' || true)
  to=$(grep -o 'bench ended at frame [0-9]*' "$work/walk$n.log" | grep -o '[0-9]*$' || true)
  [ -n "$from" ] && [ -n "$to" ] || { echo "replay-walk: the replay of $n lines did not run to its end" >&2; cat "$work/walk$n.log" >&2; exit 1; }
  lines=$(grep -o 'bench ended at frame [0-9]* lines [0-9]*' "$work/walk$n.log" | grep -o '[0-9]*$')
  figures=$(pct "$work/times$n.txt" "$((from + 1))" "$to")
  echo "log of $n lines ($lines at the end): $figures"
  rows+=("| $(date -u +%Y-%m-%d) | \`bench/replay-walk.sh\` | ${renderer:-software GL} under Xvfb | boss replay, speed 3, log of $lines lines | $figures |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows replay-walk "${rows[@]}"
