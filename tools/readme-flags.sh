#!/usr/bin/env bash
# Writes the README's list of flags again from the table of flags
# (src/Mendland.Desktop/Launch/LaunchFlags.cs): run it after adding or changing a flag there, and
# commit the README with the change. The test that compares the two writes the list instead of
# comparing it when MENDLAND_WRITE_README_FLAGS is 1.
set -euo pipefail
cd "$(dirname "$0")/.."

MENDLAND_WRITE_README_FLAGS=1 dotnet test tests/Mendland.Desktop.Tests -c Release -nologo -v quiet \
  --filter "FullyQualifiedName~LaunchFlagsTests.TheReadmesListOfFlags_IsTheOneMadeFromTheTable" >/dev/null
git diff --stat -- README.md
