#!/usr/bin/env bash
# Publishes the natively compiled balance simulator, quenvale-simulate (the `quenvale simulate`
# command without the window, compiled ahead of time: no runtime start-up, no just-in-time
# compiling), when its sources changed, and runs it with the given options. With --publish-only it
# publishes and prints the executable's path instead.
# Usage: scripts/simulator.sh [simulate options]    e.g. scripts/simulator.sh --level 23 --seed 7
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Quenvale.Simulator/bin/native
if ! log=$(dotnet publish src/Quenvale.Simulator/Quenvale.Simulator.csproj -c Release -o "$out" -v quiet -nologo 2>&1); then
  echo "$log" >&2
  echo "simulator: the native simulator could not be published" >&2
  exit 1
fi
if [[ "${1:-}" == "--publish-only" ]]; then
  echo "$out/quenvale-simulate"
  exit 0
fi
exec "$out/quenvale-simulate" "$@"
