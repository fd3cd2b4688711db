#!/usr/bin/env bash
# Runs the desktop client. Arguments pass through: --headless, --frames N, --screenshot FILE.png, --data DIR,
# --resources DIR, --offline (README.md lists them and the exit codes).
# Relative paths in the arguments are taken from the folder the script is called from.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)
exec dotnet run --project "$root/app/Novaro.App.csproj" -c "${CONFIGURATION:-Debug}" -- "$@"
