#!/usr/bin/env bash
# Brings the generated art and sound in content/ up to date: runs the generator only when its sources
# changed since the last run (content/.generated holds their hash). Safe to call from parallel builds.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$root/content}"

stamp=$(cd "$here" && find . \( -path ./bin -o -path ./obj \) -prune -o -type f \( -name '*.cs' -o -name '*.csproj' -o -name 'generate.sh' \) -print \
  | LC_ALL=C sort | xargs sha256sum | sha256sum | cut -c1-16)
current() { [ -f "$out/.generated" ] && [ "$(cat "$out/.generated")" = "$stamp" ]; }
current && exit 0

mkdir -p "$out"
exec 9>"$out/.generate.lock"
flock 9
# Another build may have done the work while this one waited for the lock.
current && exit 0

log=$(mktemp)
trap 'rm -f "$log"' EXIT
dotnet="${DOTNET_HOST_PATH:-dotnet}"
if ! "$dotnet" build "$here/Nebula.ContentGen.csproj" -c Release -nologo -o "$here/bin/gen" >"$log" 2>&1; then
  cat "$log" >&2
  echo "content generator failed to build" >&2
  exit 1
fi
"$dotnet" "$here/bin/gen/Nebula.ContentGen.dll" --out "$out" --stamp "$stamp"
