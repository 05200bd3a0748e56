#!/usr/bin/env bash
# Regenerates the balance tables in docs/balance.md: builds the game, plays every level 50 times
# with the aiming bot (fresh install, two upgrade stages, strong upgrades) and one campaign, and writes the
# tables and the speed figures between the markers of docs/balance.md.
# Usage: scripts/balance.sh [extra simulate options, e.g. --runs 20]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Quenvale.Desktop/Quenvale.Desktop.csproj -c Release -v quiet -nologo >/dev/null
quenvale=src/Quenvale.Desktop/bin/Release/net10.0/quenvale
# The runs share one process on many threads; the server collector keeps one thread's collections
# from stopping all the others (about a third more runs per second than the default collector).
export DOTNET_gcServer=1
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

table() { # name, then simulate options
  local name=$1
  shift
  "$quenvale" simulate --runs 50 --seed 7 "$@" >"$out/$name.txt" 2>"$out/$name.err"
}
table fresh "$@"
table middle --upgrades 6,4,1 --balance 3 "$@"
table late --upgrades 14,11,5 --balance 15 "$@"
table strong --upgrades 20,16,0 "$@"
"$quenvale" simulate --campaign 45 --seed 7 >"$out/campaign.txt" 2>"$out/campaign.err"

section() { # table name, heading: the table and its speed line
  echo "### $2"
  echo
  echo '```'
  cat "$out/$1.txt"
  echo '```'
  echo
  echo "Speed: $(tail -n 1 "$out/$1.err")"
  echo
}

{
  echo '<!-- balance:begin (written by scripts/balance.sh; edit the script, not this part) -->'
  echo
  echo "Machine: $(nproc) cores. Every table: every level × 50 runs, seeds 7 to 56."
  echo
  section fresh 'Fresh install (no upgrades, balance −3)'
  section middle 'Middle of the set (upgrades 6,4,1, balance 3)'
  section late 'Second time round (upgrades 14,11,5, balance 15)'
  section strong 'Strong upgrades on a fresh balance (upgrades 20,16,0, balance −3): every level can be won'
  echo '### Campaign (a fresh install buying upgrades, until 45 wins)'
  echo
  echo '```'
  cat "$out/campaign.txt"
  echo '```'
  echo
  echo "$(tail -n 1 "$out/campaign.err")"
  echo
  echo '<!-- balance:end -->'
} >"$out/section.md"

doc=docs/balance.md
python3 - "$doc" "$out/section.md" <<'PY'
import re, sys
doc, section = sys.argv[1], open(sys.argv[2]).read()
text = open(doc).read()
pattern = re.compile(r"<!-- balance:begin.*?<!-- balance:end -->\n?", re.S)
if not pattern.search(text):
    sys.exit(f"{doc} has no balance markers")
open(doc, "w").write(pattern.sub(lambda _: section, text))
PY
echo "docs/balance.md updated"
