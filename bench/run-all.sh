#!/usr/bin/env bash
# Every measurement behind bench/README.md in one batch, one after the other (about 40 minutes):
# the frame-time distributions (`frames all`), the BenchmarkDotNet classes, the playthrough test's
# duration, the cloud service's figures and the window walks (which write their rows into
# bench/README.md themselves).
# The console output of each part goes to a folder under the system's temporary folder, named by
# the start time and printed at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d "${TMPDIR:-/tmp}/farhollow-bench-$(date -u +%Y%m%d-%H%M)-XXXX")
echo "started $(date -u '+%Y-%m-%d %H:%M UTC'), .NET $(dotnet --list-runtimes | awk '/NETCore.App/ {v=$2} END {print v}'), $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)" | tee "$out/started.txt"
dotnet build -c Release bench/Farhollow.Benchmarks >/dev/null
dotnet build -c Release src/Farhollow.Game >/dev/null
bench() { dotnet run -c Release --no-build --project bench/Farhollow.Benchmarks -- "$@"; }

bench frames all | tee "$out/frames.txt"
# The staged load's frames: ten loads each under the game's runtime settings and the runtime's
# defaults, taking turns twice; then the main thread against the read ahead.
for round in 1 2; do
  BENCH_LOADS=10 bench frames load | tee "$out/load-$round.txt"
  DOTNET_GCLOHThreshold=0x14C08 BENCH_LOADS=10 bench frames load | tee "$out/load-defaults-$round.txt"
done
BENCH_LOAD=compare bench frames load | tee "$out/load-compare.txt"
BENCH_READ=gc bench frames read | tee "$out/read-quick.txt"
DOTNET_GCLOHThreshold=0x14C08 bench frames read | tee "$out/read-quick-defaults.txt"
bench --filter '*SaveBenchmarks*' '*AdventureBenchmarks*' '*RealReadBenchmarks*' '*LoadBenchmarks*' '*SavePassBenchmarks*' '*FrameBenchmarks*' \
  | tee "$out/benchmarkdotnet.txt"
# The folder's ratios once more in the same batch, to confirm them.
bench --filter '*RealReadBenchmarks*' --anyCategories 'Folder of 5,000' | tee "$out/realread-again.txt"
dotnet test -c Release tests/Farhollow.Model.Tests --filter 'FullyQualifiedName~PlaythroughTests.A_new' --logger 'console;verbosity=normal' \
  | grep -E 'Passed|Failed|Duration' | tee "$out/playthrough.txt"
bench/frame-walk.sh | tee "$out/frame-walk.txt"
bench/cards-walk.sh | tee "$out/cards-walk.txt"
bench/dialog-walk.sh | tee "$out/dialog-walk.txt"
bench/map-walk.sh | tee "$out/map-walk.txt"
bench/settings-walk.sh | tee "$out/settings-walk.txt"
bench cloud sqlite postgres | tee "$out/cloud.txt"
bench/chat-walk.sh | tee "$out/chat-walk.txt"
echo "ended $(date -u '+%Y-%m-%d %H:%M UTC'); output in $out" | tee "$out/ended.txt"
