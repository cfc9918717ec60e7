#!/usr/bin/env bash
# Records the replays kept under tests/Replays again with this build: the same input and frame
# times, this build's version and digests. Run it when play changes on purpose (or the version in
# Directory.Build.props changes), read what each replay prints (the level digests, and a note
# where it parts from the old recording), and commit the new files together with the change.
#
#   tools/rerecord-replays.sh            every replay under tests/Replays
#   tools/rerecord-replays.sh FILE...    only these
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/Mendland.Desktop -c Release -nologo -v quiet >/dev/null
exe=src/Mendland.Desktop/bin/Release/net10.0/mendland.dll

if [ $# -gt 0 ]; then files=("$@"); else files=(tests/Replays/*.mrp); fi
for f in "${files[@]}"; do
  echo "== $f"
  new="$f.new"
  # A window recording is played again headless: the same frame times and input, no window needed.
  dotnet "$exe" --replay "$f" --record "$new" | grep -E '^(replay|level|end|note|recorded)' || true
  if [ ! -s "$new" ]; then
    echo "$f could not be recorded again" >&2
    rm -f "$new"
    exit 1
  fi
  mv "$new" "$f"
  dotnet "$exe" --replay "$f" --verify | tail -n 1
done
