#!/usr/bin/env bash
# Builds the solution and runs every test project; prints one closing line with the totals.
set -uo pipefail
cd "$(dirname "$0")"
config=${CONFIGURATION:-Debug}
# Warnings fail the build here as they do in CI, so a green local run means a green CI run.
dotnet build Novaro.sln -c "$config" -nologo -v quiet -p:TreatWarningsAsErrors=true || exit 1
log=$(mktemp)
dotnet test Novaro.sln -c "$config" --no-build -nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
total() { grep -Eo "$1: +[0-9]+" "$log" | awk '{ n += $2 } END { print n + 0 }'; }
passed=$(total Passed) failed=$(total Failed) skipped=$(total Skipped)
rm -f "$log"
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit "$status"
