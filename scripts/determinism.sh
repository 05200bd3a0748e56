#!/usr/bin/env bash
# Checks that the balance simulator is deterministic: the full balance table (every level, 50 runs,
# a fresh install's upgrades and strong ones) is played twice on all cores and once on one thread,
# and every result line must be the same. Exit code 1 (with the differing lines) when they are not.
# Usage: scripts/determinism.sh [extra simulate options, e.g. --runs 10 for a quicker check]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Quenvale.Desktop/Quenvale.Desktop.csproj -c Release -v quiet -nologo >/dev/null
quenvale=src/Quenvale.Desktop/bin/Release/net10.0/quenvale
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

play() { # file, then simulate options
  local file=$1
  shift
  for upgrades in 0,0,0 20,16,0; do
    "$quenvale" simulate --runs 50 --seed 7 --json --upgrades "$upgrades" "$@" 2>/dev/null
  done >"$out/$file"
}

play all-cores-1 "$@"
play all-cores-2 "$@"
play one-thread --threads 1 "$@"

status=0
for other in all-cores-2 one-thread; do
  if ! diff "$out/all-cores-1" "$out/$other" >"$out/diff"; then
    echo "determinism: all cores and $other differ:"
    cat "$out/diff"
    status=1
  fi
done
if [[ $status -eq 0 ]]; then
  echo "determinism: $(wc -l <"$out/all-cores-1") table lines the same twice on all cores and once on one thread"
fi
exit $status
