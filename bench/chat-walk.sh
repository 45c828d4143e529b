#!/usr/bin/env bash
# Frame times of the chat window in the real window: a cloud service with 30 messages in map 1's
# room of every language (the bench runner's cloud-serve), and the built game under Xvfb on
# software GL talking to it (FARHOLLOW_CLOUD_URL) with --ui-demo chat, the list scrolled by wheel
# turns and drags. Writes p50/p99 of the frames' work into bench/README.md between the chat-walk
# markers.
# Usage: bench/chat-walk.sh [--no-readme]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/walk-lib.sh

dotnet build -c Release -v q bench/Farhollow.Benchmarks >/dev/null
mkfifo "$work/serve.in"
dotnet bench/Farhollow.Benchmarks/bin/Release/net10.0/Farhollow.Benchmarks.dll cloud-serve 30 < "$work/serve.in" > "$work/serve.out" 2>&1 &
server=$!
exec 3> "$work/serve.in"
trap 'exec 3>&-; wait $server 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 1 300); do grep -q '^serving ' "$work/serve.out" && break; sleep 0.2; done
url=$(grep -m1 '^serving ' "$work/serve.out" | cut -d' ' -f2)
[ -n "$url" ] || { echo "chat-walk: the service did not start" >&2; cat "$work/serve.out" >&2; exit 1; }

scroll=(--wheel 300:3:270:480 --wheel 330:-3:270:480 --drag 360:270:700:270:300:20 --wheel 400:6:270:480
        --drag 430:270:300:270:750:20 --wheel 470:-6:270:480)
FARHOLLOW_CLOUD_URL="$url" game --ui-demo chat "${scroll[@]}" ${CHAT_WALK_SHOT:+--screenshot-at 320:$CHAT_WALK_SHOT} --frames 520 --frame-times "$work/chat.txt" > "$work/chat.log" 2>&1
summary=$(grep '^frame times:' "$work/chat.log" | tail -1)
[ -n "$summary" ] || { echo "chat-walk: no frame times" >&2; cat "$work/chat.log" >&2; exit 1; }
echo "chat window, 30 messages: $summary"
[ "${1:-}" = "--no-readme" ] && exit 0
write_rows chat-walk "| $(date -u +%Y-%m-%d) | \`bench/chat-walk.sh\` | chat window, 30 messages | ${summary#frame times: } |"
