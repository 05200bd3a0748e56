#!/usr/bin/env bash
# Regenerates the pictures in docs/screenshots/ from the game itself: five levels while playing, the
# upgrade screen, the settings fanned out, a won run's beat and a lost run's beat. Each picture comes
# from its own window with its own throw-away data folder. Needs an X display (xvfb-run is used when
# none is set) and xdotool for the one click.
set -euo pipefail
cd "$(dirname "$0")/.."
if [[ -z "${DISPLAY:-}" && "${1:-}" != "--inside-xvfb" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inside-xvfb
fi
out=docs/screenshots
mkdir -p "$out"
dotnet build src/Quenvale.Desktop -c Release -v quiet -nologo >/dev/null
# House ads would cover the beats: the ad service is pointed at a closed port.
export QUENVALE_ADS=http://127.0.0.1:9/
game=(dotnet src/Quenvale.Desktop/bin/Release/net10.0/quenvale.dll --windowed 540x960 --seed 3)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A data folder with the given preferences (JSON values of the preference store).
data() {
  local dir="$work/$1"
  mkdir -p "$dir"
  printf '{ "format": 1, "values": { %s } }\n' "$2" > "$dir/preferences.json"
  echo "$dir"
}

# The pointer rests in the middle of the screen, over the middle of a window opened there, where a
# control then shows its hover tint: once the window is up the pointer moves to its top-left corner.
park_pointer() {
  timeout 60 xdotool search --sync --name '^Quenvale$' mousemove --window %1 2 2 >/dev/null 2>&1 || true
}

shot() { # name, seconds, extra arguments...
  local name=$1 after=$2
  shift 2
  timeout 180 "${game[@]}" --data-dir "$(data "$name" "${PREFS:-}")" --screenshot "$out/$name.png" --after "$after" "$@" >/dev/null 2>&1 &
  local pid=$!
  park_pointer
  wait "$pid"
  echo "screenshots: $out/$name.png"
}

for level in 3 5 9 13 19; do
  PREFS='"AttackRateUpgradeLevel": { "int": 6 }, "DamageUpgradeLevel": { "int": 6 }' shot "$(printf 'level-%02d' "$level")" 6 --level "$level"
done
PREFS='"MoneyCount": { "int": 420 }' shot upgrade-screen 2 --scene 2
# Strong upgrades win the first level without aiming; the beat is the confetti and the tally.
PREFS='"AttackRateUpgradeLevel": { "int": 12 }, "DamageUpgradeLevel": { "int": 40 }' shot win-beat 0.6 --level 1 --after-log "Run won"
# The last level with no upgrades is lost: the slow motion and the red flash before the lose screen.
PREFS='' shot loss-beat 0.2 --level 19 --after-log "Level 19 lost."

# The settings fanned out: one click on the settings control once the game scene has loaded.
dir=$(data settings-fan "")
log="$work/settings-fan.log"
"${game[@]}" --data-dir "$dir" --scene 2 --screenshot "$out/settings-fan.png" --after 12 >"$log" 2>&1 &
pid=$!
for _ in $(seq 120); do grep -q "Scene 'Game' (2) loaded" "$log" && break; sleep 0.5; done
sleep 1
xdotool search --sync --name '^Quenvale$' mousemove --window %1 85 44 mousedown 1 sleep 0.3 mouseup 1
wait "$pid"
echo "screenshots: $out/settings-fan.png"
