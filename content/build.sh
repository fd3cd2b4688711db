#!/usr/bin/env bash
# Builds the sample game's content package: compiles the six logic modules, stages them (code and symbols as
# "<module>.dll.bytes" and "<module>.pdb.bytes") with the framework modules' metadata and the assets, and packs the
# stage with the content builder, signed with the development key (made on first use).
#   content/build.sh [OUT]    OUT defaults to content/out; the servable folder is OUT/package/remote
# CONTENT_VERSION sets the content version (default 1.0.0); CONFIGURATION the build configuration (default Debug).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/content/out}" && cd "${1:-$root/content/out}" && pwd)
version=${CONTENT_VERSION:-1.0.0}
config=${CONFIGURATION:-Debug}
modules=(Model.Config Model.Novaro.Friend Model View.Novaro.Friend View Dynamic.SDK)
# The framework modules whose metadata the package carries (the built-in HybridGameSettings lists them).
aot=(Novaro.Engine Novaro.Engine.Assets AssetPackage.Custom Novaro.Model)

cd "$root"
for module in View Dynamic.SDK; do
  dotnet build "content/modules/$module/$module.csproj" -c "$config" -nologo -v quiet -p:TreatWarningsAsErrors=true >/dev/null
done

stage="$out/stage"
rm -rf "$stage"
mkdir -p "$stage/dll" "$stage/aot"
cp -R content/assets/. "$stage/"
for module in "${modules[@]}"; do
  bin="content/modules/$module/bin/$config/net10.0"
  cp "$bin/$module.dll" "$stage/dll/$module.dll.bytes"
  cp "$bin/$module.pdb" "$stage/dll/$module.pdb.bytes"
done
for module in "${aot[@]}"; do
  cp "content/modules/View/bin/$config/net10.0/$module.dll" "$stage/aot/$module.dll.bytes" 2>/dev/null \
    || cp "$(find . -path "*/bin/$config/net10.0/$module.dll" -not -path "./content/*" | head -n 1)" "$stage/aot/$module.dll.bytes"
done

dotnet run --project tools/ContentBuilder -c "$config" -- --content "$stage" --out "$out/package" --version "$version" \
  --key "$root/.devkeys/content-signing.key" --new-key
