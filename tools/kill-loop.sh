#!/usr/bin/env bash
# Kills a process that commits groups of stored settings, 5,000 times at random moments (four
# copies at once), then, where strace is installed, exactly at the entry of every rename and every
# fsync of a run of groups; after every kill the settings file must read whole and hold the state
# before or after the last group. Prints one line of figures for each series; exits 1 on any
# torn or unreadable file.
#   tools/kill-loop.sh [KILLS] [SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-5000}
seed=${2:-1}
dotnet build tools/CommitLoop -c Release -nologo -v quiet >/dev/null
exec dotnet tools/CommitLoop/bin/Release/net10.0/Mendland.CommitLoop.dll kill "$kills" --lanes 4 --seed "$seed" --strace
