#!/usr/bin/env bash
# Frame times of the shared dialogs in the real window: starts the built game under Xvfb on
# software GL three times, each with --frame-times, and writes p50/p99 of the frames' work into
# bench/README.md between the dialog-walk markers:
#   - the effect demonstration (--ui-demo effects: a battle effect and a damage popup playing over
#     the title picture) with the language dialog opened over it by a click;
#   - the choice list (SelectMessageDialog on the recycling list) with 10 rows, and with 2,000 rows
#     scrolled by drags and wheel turns.
# Usage: bench/dialog-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh

run() {
  local name=$1; shift
  game "$@" --frame-times "$work/$name.txt" > "$work/$name.log" 2>&1
  local summary
  summary=$(grep '^frame times:' "$work/$name.log" | tail -1)
  [ -n "$summary" ] || { echo "dialog-walk: no frame times for $name" >&2; cat "$work/$name.log" >&2; exit 1; }
  echo "$name: $summary"
  rows+=("| $(date -u +%Y-%m-%d) | \`bench/dialog-walk.sh\` | $name | ${summary#frame times: } |")
}

rows=()
run "effects + LangDialog" --ui-demo effects --click 40:430:50 --frames 400
scroll=(--drag 80:270:700:270:300:20 --wheel 120:-5:270:480 --drag 160:270:300:270:750:20 --wheel 200:8:270:480
        --drag 240:270:750:270:250:10 --wheel 280:-8:270:480)
run "SelectMessageDialog 10 rows" --ui-demo select:10 "${scroll[@]}" --frames 400
run "SelectMessageDialog 2,000 rows" --ui-demo select:2000 "${scroll[@]}" --frames 400
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows dialog-walk "${rows[@]}"
