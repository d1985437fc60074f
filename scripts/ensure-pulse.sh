#!/usr/bin/env bash
# Installs what the listening window tests need when it is missing: Debian's PulseAudio sound server (a null sink
# whose monitor the tests record) and its tools (parec records, pactl asks). Does nothing once they are there.
set -euo pipefail

missing=()
command -v pulseaudio >/dev/null 2>&1 || missing+=(pulseaudio)
command -v parec >/dev/null 2>&1 || missing+=(pulseaudio-utils)

if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi
exec "$(dirname "$0")/apt-install.sh" ensure-pulse "${missing[@]}"
