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
exec "$(dirname "$0")/apt-install.sh" ensure-xvfb "${missing[@]}"
