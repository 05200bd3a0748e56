#!/usr/bin/env bash
# Installs what a fresh machine lacks for building, running and testing Quenvale.
# Idempotent: packages already present are not touched. Needs root (or sudo) only
# when something is missing.
set -euo pipefail

need=()
have_cmd() { command -v "$1" >/dev/null 2>&1; }
have_pkg() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

# The window needs an X server to draw into when no desktop session exists (CI),
# a real X input tool for the window tests, a TrueType font with Latin and
# Cyrillic glyphs and the Material Design icon font (the icons); the notification tests start a private session bus (dbus-daemon);
# xdg-utils registers the game's quenvale:// links with the desktop (xdg-mime), also in the tests.
for pkg in xvfb xauth xdotool fonts-dejavu-core fonts-material-design-icons-iconfont libgl1 libasound2 dbus-daemon xdg-utils; do
  have_pkg "$pkg" || need+=("$pkg")
done
# The natively compiled simulator (scripts/simulator.sh) is linked by the C compiler's driver.
for pkg in gcc libc6-dev; do
  have_pkg "$pkg" || need+=("$pkg")
done
# The standalone backend normalises display names with the system's Unicode library.
have_pkg libicu72 || ls /usr/lib/x86_64-linux-gnu/libicuuc.so.* >/dev/null 2>&1 || need+=(libicu72)
# The backend's storage tests also run against PostgreSQL.
if ! have_cmd initdb && ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
  need+=(postgresql)
fi

if ((${#need[@]})); then
  echo "setup: installing ${need[*]}" >&2
  SUDO=""
  if [[ $(id -u) -ne 0 ]]; then SUDO="sudo"; fi
  export DEBIAN_FRONTEND=noninteractive
  $SUDO apt-get update -qq >/dev/null
  $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

if ! have_cmd dotnet; then
  echo "setup: the .NET SDK (10.0) is required: install it and put dotnet on PATH" >&2
  exit 1
fi
