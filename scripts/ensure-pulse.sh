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
as_root=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    as_root=(sudo -n)
  else
    echo "ensure-pulse: missing ${missing[*]}; run as root (or with sudo) to install them" >&2
    exit 1
  fi
fi
export DEBIAN_FRONTEND=noninteractive
"${as_root[@]}" apt-get update -qq
"${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
echo "ensure-pulse: installed ${missing[*]}"
