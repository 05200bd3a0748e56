#!/usr/bin/env bash
# Sets up a fresh machine and starts the game (with its embedded backend).
# Every argument is passed to the game; see `./run.sh --help`.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
exec dotnet run --project src/Quenvale.Desktop -c Release -- "$@"
