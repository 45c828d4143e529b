#!/usr/bin/env bash
# Frame times of the settings and credits lists over the map: seeds two data folders with N
# weapons (`seed-cards DIR N weapons`: every talk seen), starts the built game under Xvfb on
# software GL, continues from the title, opens the settings from the map's button and scrolls the
# list with drags and wheel turns, goes to its end and opens the credits, scrolls them the same
# way, and writes the frames' work p50/p99 of each list into bench/README.md between the
# settings-walk markers. Each list is timed from the frame its window is open (the script waits
# for it), so slow loads never move the windows. Usage: bench/settings-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh
seed=bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll

# The real frame a --wait of the walk ended on ("script: NODE on screen at frame F ...").
shown() { awk -v node="$2" '$1 == "script:" && $2 == node { print $7; exit }' "$1"; }

rows=()
for n in 10 2000; do
  dotnet "$seed" seed-cards "$work/data$n" "$n" weapons > "$work/seed$n.log"
  walk=(--data-dir "$work/data$n" --wait 1:TapImage --click 10:270:480 --wait 11:AdventureScene --wait 12:CaveParts
        --click 60:52:800 --wait 61:Settings/SettingsDialog
        --drag 80:270:700:270:300:20 --drag 110:270:300:270:700:20 --wheel 140:-3:270:480
        --drag 150:270:700:270:250:20 --wheel 180:3:270:480 --drag 190:270:700:270:300:20
        --wheel 220:-30:270:480 --click 240:270:758 --wait 241:Settings/CreditDialog
        --drag 260:270:700:270:300:20 --drag 290:270:300:270:700:20 --wheel 320:-3:270:480
        --drag 330:270:700:270:250:20 --wheel 360:3:270:480 --drag 370:270:700:270:300:20
        --frames 420 --frame-times "$work/times$n.txt")
  game "${walk[@]}" > "$work/walk$n.log" 2>&1 || { cat "$work/walk$n.log" >&2; exit 1; }
  settings=$(shown "$work/walk$n.log" Settings/SettingsDialog)
  credits=$(shown "$work/walk$n.log" Settings/CreditDialog)
  [ -n "$settings" ] && [ -n "$credits" ] || { echo "settings $n: a window did not open" >&2; exit 1; }
  list=$(pct "$work/times$n.txt" "$settings" $((settings + 160)))
  credit=$(pct "$work/times$n.txt" "$credits" $((credits + 160)))
  echo "settings $n: settings $list; credits $credit"
  rows+=("| $(date -u +%Y-%m-%d) | $n | ${renderer:-software GL under Xvfb} | $list | $credit |")
done
[ "${1:-}" = "--no-readme" ] && exit 0

write_rows settings-walk "${rows[@]}"
