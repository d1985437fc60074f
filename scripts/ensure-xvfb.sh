#!/usr/bin/env bash
# Installs what the window tests need when any of it is missing: a virtual X server, Mesa's software
# OpenGL driver, xdotool, xprop (a test reads the window's icon), and the ALSA library (a test plays the game's
# sounds into ALSA's null device).
# Does nothing once everything is there.
set -euo pipefail

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
command -v xprop >/dev/null 2>&1 || missing+=(x11-utils)
compgen -G '/usr/lib/*/dri/swrast_dri.so' >/dev/null || missing+=(libgl1-mesa-dri)
compgen -G '/usr/lib/*/libGL.so.1' >/dev/null || missing+=(libgl1)
compgen -G '/usr/lib/*/libasound.so.2' >/dev/null || missing+=(libasound2)

if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi
as_root=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    as_root=(sudo -n)
  else
    echo "ensure-xvfb: missing ${missing[*]}; run as root (or with sudo) to install them" >&2
    exit 1
  fi
fi
export DEBIAN_FRONTEND=noninteractive
"${as_root[@]}" apt-get update -qq
"${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
echo "ensure-xvfb: installed ${missing[*]}"
