#!/usr/bin/env bash
# Builds self-contained archives of the game, one for each system it is handed out for, named with
# the one version of the build (<Version> in Directory.Build.props):
#   dist/mendland-VERSION-linux-x64.tar.gz   the program, its desktop entry, icon and AppStream metadata
#   dist/mendland-VERSION-win-x64.zip        mendland.exe and what it needs
#   dist/mendland-VERSION-osx-arm64.tar.gz   built here too (the SDK cross-builds it); see the README
# Each archive holds one folder, mendland-VERSION-RID, that runs where it is unpacked: no .NET
# needs to be installed. Usage: bash tools/package.sh [RID ...]   (default: all three)
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/Mendland.Desktop/Mendland.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
if [ -z "$version" ]; then
  echo "package: no version in Directory.Build.props" >&2
  exit 1
fi

metainfo=packaging/io.mendland.Mendland.metainfo.xml
if ! grep -q "<release version=\"$version\"" "$metainfo"; then
  echo "package: $metainfo has no <release version=\"$version\"> entry; add the release before handing it out" >&2
  exit 1
fi

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64)
fi

mkdir -p dist
for rid in "${rids[@]}"; do
  name="mendland-$version-$rid"
  stage="dist/stage/$name"
  rm -rf "$stage"
  echo "package: $name"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -o "$stage" \
    -p:DebugType=none -nologo -v quiet
  # The API documentation of the assemblies is for developers, not for players.
  rm -f "$stage"/*.xml
  cp packaging/mendland.png "$stage/"
  case "$rid" in
    linux-*)
      cp packaging/mendland.desktop "$metainfo" "$stage/"
      rm -f "dist/$name.tar.gz"
      tar -C dist/stage -czf "dist/$name.tar.gz" "$name"
      echo "  dist/$name.tar.gz"
      ;;
    win-*)
      rm -f "dist/$name.zip"
      (cd dist/stage && zip -qr "../$name.zip" "$name")
      echo "  dist/$name.zip"
      ;;
    *)
      rm -f "dist/$name.tar.gz"
      tar -C dist/stage -czf "dist/$name.tar.gz" "$name"
      echo "  dist/$name.tar.gz"
      ;;
  esac
done
rm -rf dist/stage
