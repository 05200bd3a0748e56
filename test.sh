#!/usr/bin/env bash
# Sets up a fresh machine and runs every test: host, game, backend (on SQLite and
# on a throw-away PostgreSQL server) and the window tests under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh

work=$(mktemp -d)
# The PostgreSQL server may run as another user (it refuses root), so it must reach its folder.
chmod 755 "$work"
pgdir="$work/pg"
cleanup() { bash scripts/postgres.sh stop "$pgdir"; rm -rf "$work"; }
trap cleanup EXIT
# A random port below the range the system hands out for outgoing connections; another run's server may
# hold one, so a start that fails is tried on another port.
for attempt in 1 2 3 4 5; do
  port=$(( 20000 + RANDOM % 12000 ))
  if QUENVALE_TEST_POSTGRES=$(bash scripts/postgres.sh start "$pgdir" "$port"); then break; fi
  [[ $attempt -lt 5 ]] || { echo "the test PostgreSQL server did not start" >&2; exit 1; }
done
export QUENVALE_TEST_POSTGRES

dotnet build Quenvale.slnx -c Release -warnaserror
# The window tests need a display; xvfb-run gives them one when none exists.
runner=()
if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
if [[ $# -gt 0 ]]; then
  "${runner[@]}" dotnet test Quenvale.slnx -c Release --no-build "$@"
else
  # The desktop tests drive real windows and processes in real time; they run after the rest of the
  # suite, whose game tests fill every core, so a window never waits behind them.
  "${runner[@]}" dotnet test Quenvale.slnx -c Release --no-build --filter "FullyQualifiedName!~Quenvale.Desktop.Tests."
  "${runner[@]}" dotnet test tests/Quenvale.Desktop.Tests -c Release --no-build
fi
