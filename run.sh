#!/usr/bin/env bash
# Runs the desktop client. Arguments pass through: --headless, --frames N, --screenshot FILE, --data DIR.
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project app/Novaro.App.csproj -c "${CONFIGURATION:-Debug}" -- "$@"
