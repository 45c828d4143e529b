#!/usr/bin/env bash
# Frame times of the real game: starts the executable under Xvfb on software GL (Mesa llvmpipe)
# with a seeded data folder, plays a scripted walk (title, start tap, the map scene, alerts
# raised and closed, drags and wheel turns) and writes p50/p99 of the frames' work into
# bench/README.md between the frame-walk markers. Usage: bench/frame-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh

# The seed: a new game started from the title tap and saved at quit.
game --click 150:270:480 --click 200:270:480 --frames 330 > "$work/seed.log" 2>&1
test -f "$work/data/GameData/GameData.data" || { echo "frame-walk: the seed run saved no game" >&2; cat "$work/seed.log" >&2; exit 1; }

# The walk on the seeded game: continue from the title, then the map scene with dialogs and gestures.
walk=(--click 150:270:480 --click 200:270:480
      --alert 220:"Frame walk" --click 260:270:590
      --drag 300:270:700:270:300:20 --wheel 330:-3:270:480 --drag 360:100:480:440:480:15
      --alert 400:"Second alert" --click 440:270:590
      --frames 600 --frame-times "$work/times.txt")
game "${walk[@]}" > "$work/walk.log" 2>&1
summary=$(grep '^frame times:' "$work/walk.log" | tail -1)
[ -n "$summary" ] || { echo "frame-walk: no frame times" >&2; cat "$work/walk.log" >&2; exit 1; }
echo "$summary"
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows frame-walk "| $(date -u +%Y-%m-%d) | \`bench/frame-walk.sh\` | ${renderer:-software GL under Xvfb} | ${summary#frame times: } |"
