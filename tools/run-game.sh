#!/usr/bin/env bash
# Starts Hall Pass. On a fresh Debian machine it first installs the few system libraries the window
# needs (OpenGL, X11 and Mesa's software renderer); everything else comes with the .NET build.
# Any arguments are passed to the game, e.g. tools/run-game.sh --data-dir /tmp/hallpass
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(libgl1 libgl1-mesa-dri libx11-6 libx11-xcb1 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 libxrender1)
missing=()
if command -v dpkg-query >/dev/null; then
    for p in "${packages[@]}"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || missing+=("$p")
    done
fi
if ((${#missing[@]})); then
    echo "Installing system libraries for the game window: ${missing[*]}"
    sudo_cmd=()
    [ "$(id -u)" -ne 0 ] && sudo_cmd=(sudo)
    "${sudo_cmd[@]}" apt-get update -qq
    DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -qq "${missing[@]}"
fi

exec dotnet run --project src/HallPass.Desktop -c Release -- "$@"
