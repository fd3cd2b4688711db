#!/usr/bin/env bash
# Runs the benchmarks and ends with one table of ratios: each benchmark's mean over the mean of the
# baseline of its own category, with the error, and whether its goal is met. The table is also written
# to benchmarks/BenchmarkDotNet.Artifacts/ratios.md.
#
#   benchmarks/run.sh                    every benchmark, trusted job (2 launches x 15 iterations)
#   benchmarks/run.sh --short            one short launch each: for checking a change, never for quoting
#   benchmarks/run.sh --filter '*Tree*'  only matching benchmarks (any other argument goes to the runner)
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)
args=()
filter=0
for arg in "$@"; do
  case "$arg" in
    --short) export NOVARO_BENCH_JOB=short ;;
    --filter|-f) filter=1; args+=("$arg") ;;
    *) args+=("$arg") ;;
  esac
done
if [ "$filter" = 0 ]; then
  args+=(--filter '*')
fi
exec dotnet run -c Release --project "$root/Novaro.Benchmarks/Novaro.Benchmarks.csproj" -- \
  --artifacts "$root/BenchmarkDotNet.Artifacts" "${args[@]}"
