#!/usr/bin/env bash
# Runs the desktop client against the sample game: builds the sample content when it is missing or older than its
# sources, starts the dev server on a free loopback port (stopped with the app), points the client at it and boots.
# With --portal URL the client boots against those servers instead and no dev server starts; the launcher and the
# other scenes (--launcher, --scene) use neither the sample content nor the dev server, so neither is prepared.
# Arguments pass through to the client (README.md lists them and the exit codes). Relative paths in them are taken
# from the folder the script is called from.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)
config=${CONFIGURATION:-Debug}

own_servers=0
for arg in "$@"; do
  case "$arg" in --portal|--portal=*|--scene|--scene=*|--launcher) own_servers=1 ;; esac
done

dotnet build "$root/app/Novaro.App.csproj" -c "$config" -nologo -v quiet >/dev/null \
  || dotnet build "$root/app/Novaro.App.csproj" -c "$config" -nologo -v quiet
app="$root/app/bin/$config/net10.0/Novaro.App.dll"
if [ "$own_servers" = 1 ]; then
  exec dotnet "$app" "$@"
fi

remote="$root/content/out/package/remote"
stamp="$remote/PackageManifest_DefaultPackage.version"
if [ ! -f "$stamp" ] || [ -n "$(find "$root/content/modules" "$root/content/assets" -newer "$stamp" -type f \
    \( -name '*.cs' -o -name '*.csproj' -o -name '*.json' -o -name '*.png' \) -print -quit)" ]; then
  echo "[run] building the sample content" >&2
  "$root/content/build.sh" >/dev/null
fi

dotnet build "$root/tools/DevServer/Novaro.DevServer.csproj" -c "$config" -nologo -v quiet >/dev/null
work=$(mktemp -d)
settings="$work/AppConfig.override.json"
dotnet "$root/tools/DevServer/bin/$config/net10.0/Novaro.DevServer.dll" --port 0 --content "$remote" \
  --keys "$root/.devkeys" --settings-out "$settings" >"$work/devserver.log" 2>&1 &
server=$!
# The server stops on SIGTERM; one that has not gone within two seconds is ended outright.
cleanup() {
  kill "$server" 2>/dev/null || true
  for _ in $(seq 1 20); do kill -0 "$server" 2>/dev/null || break; sleep 0.1; done
  kill -KILL "$server" 2>/dev/null || true
  wait "$server" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
for _ in $(seq 1 300); do
  [ -s "$settings" ] && break
  kill -0 "$server" 2>/dev/null || { cat "$work/devserver.log" >&2; exit 1; }
  sleep 0.1
done
[ -s "$settings" ] || { echo "[run] the dev server did not start" >&2; cat "$work/devserver.log" >&2; exit 1; }
echo "[run] $(head -n 1 "$work/devserver.log")" >&2

set +e
dotnet "$app" --settings "$settings" --content-key "$(cat "$root/.devkeys/content-signing.key.pub")" "$@"
status=$?
set -e
exit "$status"
