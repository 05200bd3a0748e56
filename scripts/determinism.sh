#!/usr/bin/env bash
# Checks that the balance simulator is deterministic: the full balance table (every level, 50 runs,
# a fresh install's upgrades and strong ones) is played twice on all cores and once on one thread,
# and every result line must be the same; the natively compiled simulator (scripts/simulator.sh) plays
# it once more on all cores and must give the same lines as the managed build. Exit code 1 (with the
# differing lines) when they are not.
# Usage: scripts/determinism.sh [extra simulate options, e.g. --runs 10 for a quicker check]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Quenvale.Desktop/Quenvale.Desktop.csproj -c Release -v quiet -nologo >/dev/null
quenvale=src/Quenvale.Desktop/bin/Release/net10.0/quenvale
native=$(bash scripts/simulator.sh --publish-only)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

play() { # executable, file, then simulate options
  local simulator=$1 file=$2
  shift 2
  for upgrades in 0,0,0 20,16,0; do
    "$simulator" simulate --runs 50 --seed 7 --json --upgrades "$upgrades" "$@" 2>/dev/null
  done >"$out/$file"
}

play "$quenvale" all-cores-1 "$@"
play "$quenvale" all-cores-2 "$@"
play "$quenvale" one-thread --threads 1 "$@"
play "$native" native "$@"

status=0
for other in all-cores-2 one-thread native; do
  if ! diff "$out/all-cores-1" "$out/$other" >"$out/diff"; then
    echo "determinism: all cores and $other differ:"
    cat "$out/diff"
    status=1
  fi
done
if [[ $status -eq 0 ]]; then
  echo "determinism: $(wc -l <"$out/all-cores-1") table lines the same twice on all cores, once on one thread and once natively compiled"
fi
exit $status
