#!/usr/bin/env bash
# Regenerates the balance tables in docs/balance.md: builds the game, plays every level 50 times
# with the aiming bot (fresh install, two upgrade stages, strong upgrades) and one campaign, and writes the
# tables and the speed figures between the markers of docs/balance.md.
# Usage: scripts/balance.sh [extra simulate options, e.g. --runs 20]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Quenvale.Desktop/Quenvale.Desktop.csproj -c Release -v quiet -nologo >/dev/null
quenvale=src/Quenvale.Desktop/bin/Release/net10.0/quenvale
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

{
  echo '<!-- balance:begin (written by scripts/balance.sh; edit the script, not this part) -->'
  echo
  echo "Machine: $(nproc) cores. Every table: every level × 50 runs, seeds 7 to 56."
  echo
  echo '### Fresh install (no upgrades, balance −3)'
  echo
  echo '```'
  cat "$out/fresh.txt"
  echo '```'
  echo
  echo "Speed: $(tail -n 1 "$out/fresh.err")"
  echo
  echo '### Middle of the set (upgrades 6,4,1, balance 3)'
  echo
  echo '```'
  cat "$out/middle.txt"
  echo '```'
  echo
  echo "Speed: $(tail -n 1 "$out/middle.err")"
  echo
  echo '### Second time round (upgrades 14,11,5, balance 15)'
  echo
  echo '```'
  cat "$out/late.txt"
  echo '```'
  echo
  echo "Speed: $(tail -n 1 "$out/late.err")"
  echo
  echo '### Strong upgrades on a fresh balance (upgrades 20,16,0, balance −3): every level can be won'
  echo
  echo '```'
  cat "$out/strong.txt"
  echo '```'
  echo
  echo "Speed: $(tail -n 1 "$out/strong.err")"
  echo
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
