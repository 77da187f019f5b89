#!/usr/bin/env bash
# Runs the game in a window: installs what a fresh machine lacks, then starts the desktop program.
# Arguments go to the program (for example --seconds 10 --screenshot shot.png, or --headless).
set -euo pipefail
cd "$(dirname "$0")"

# fontconfig finds the fonts; Noto CJK draws Chinese, Latin, digits and ¥ alike; the X and GL libraries are what
# raylib's window loads; libasound2 gives sound where there is a sound card.
PACKAGES=(fontconfig fonts-noto-cjk libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgl1 libglx-mesa0 libgl1-mesa-dri libasound2)
missing=()
for p in "${PACKAGES[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" -eq 0 ]; then
        SUDO=()
    elif command -v sudo >/dev/null 2>&1; then
        SUDO=(sudo)
    else
        echo "run.sh: missing ${missing[*]}; run as root or install sudo" >&2
        exit 1
    fi
    "${SUDO[@]}" apt-get update -qq
    "${SUDO[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}"
fi

if ! command -v dotnet >/dev/null 2>&1; then
    echo "run.sh: the .NET SDK is missing on this machine" >&2
    exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
exec dotnet run -c Release --project src/Lumbo.Desktop -- "$@"
