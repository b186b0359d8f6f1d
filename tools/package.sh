#!/usr/bin/env bash
# The linux-x64 release archive: bash tools/package.sh [OUT=dist]
# OUT/siren-city-VERSION-linux-x64.tar.gz holds the trimmed self-contained game, compiled ahead of time, with only
# its own native libraries and the shipped promotion feed (game/), the menu entry, metainfo and icons (share/), and
# install.sh; beside it the Flatpak manifest that builds from it (built too where flatpak-builder and its runtime are).
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$here/dist}" && cd "${1:-$here/dist}" && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
id=example.siren_city.SirenCity
linux=$here/packaging/linux

version=$(dotnet msbuild "$here/src/Desktop/Desktop.csproj" -getProperty:Version -nologo)
# The metainfo's newest release is the build's version, or stores would show the wrong one.
released=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$linux/$id.metainfo.xml" | head -n 1)
if [ "$released" != "$version" ]; then
  echo "package: the build is $version but the metainfo's newest release is ${released:-none}; add a <release> for $version" >&2
  exit 1
fi

name=siren-city-$version-linux-x64
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root=$stage/$name

echo "package: publishing $version for linux-x64 (trimmed, self-contained, compiled ahead)"
# PERF: compiled ahead of time as one image with the runtime's own libraries (a trimmed library loses its own
# compiled code), so a start runs machine code where it would wait for the JIT.
dotnet publish "$here/src/Desktop/Desktop.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -o "$root/game" -nologo -v q >"$stage/publish.log" 2>&1 \
  || { tail -n 30 "$stage/publish.log"; echo "package: the publish failed" >&2; exit 1; }
# What only a debugger, a tracer or another garbage collector would load is no part of a player's install.
rm -f "$root/game/createdump" "$root/game/libmscordaccore.so" "$root/game/libmscordbi.so" \
  "$root/game/libcoreclrtraceptprovider.so" "$root/game/libclrgc.so" "$root/game/libclrgcexp.so"

install -m 755 "$linux/siren-city" "$root/game/siren-city"

mkdir -p "$root/share/applications" "$root/share/metainfo" "$root/share/icons"
cp "$linux/$id.desktop" "$root/share/applications/"
cp "$linux/$id.metainfo.xml" "$root/share/metainfo/"
python3 "$here/tools/icons.py" "$root/share/icons" "$id"
cp "$linux/install.sh" "$root/install.sh"
chmod +x "$root/install.sh"

# Checked as shipped, where the validators are installed (Debian: desktop-file-utils, appstream).
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$root/share/applications/$id.desktop"
else
  echo "package: desktop-file-validate not found (apt: desktop-file-utils); the .desktop file was not checked"
fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$root/share/metainfo/$id.metainfo.xml" | sed 's/^/    /'
else
  echo "package: appstreamcli not found (apt: appstream); the metainfo was not checked"
fi

archive=$out/$name.tar.gz
tar -C "$stage" --owner=0 --group=0 --sort=name -czf "$archive" "$name"
sha=$(sha256sum "$archive" | cut -d' ' -f1)
sed -e "s|@ARCHIVE@|$name.tar.gz|" -e "s|@SHA256@|$sha|" "$linux/$id.yml.in" >"$out/$id.yml"
echo "package: $archive ($(du -h "$archive" | cut -f1), unpacked $(du -sh "$root" | cut -f1))"

if command -v flatpak-builder >/dev/null 2>&1; then
  runtime=$(sed -n "s/^runtime-version: *'\{0,1\}\([^']*\)'\{0,1\}$/\1/p" "$out/$id.yml")
  if flatpak info "org.freedesktop.Platform//$runtime" >/dev/null 2>&1; then
    echo "package: building the Flatpak"
    flatpak-builder --force-clean --repo="$out/flatpak-repo" "$stage/flatpak-build" "$out/$id.yml"
    flatpak build-bundle "$out/flatpak-repo" "$out/$name.flatpak" "$id"
    echo "package: $out/$name.flatpak"
  else
    echo "package: flatpak-builder found but not the org.freedesktop.Platform//$runtime runtime; the Flatpak was not built"
  fi
fi
