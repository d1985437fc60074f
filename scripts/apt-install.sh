#!/usr/bin/env bash
# Installs Debian packages for the test scripts: as root, or through sudo without a password; otherwise says what is
# missing and fails.
#   scripts/apt-install.sh WHO PACKAGE...      (WHO names the script asking, for its messages)
set -euo pipefail
who=$1
shift
as_root=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    as_root=(sudo -n)
  else
    echo "$who: missing $*; run as root (or with sudo) to install them" >&2
    exit 1
  fi
fi
"${as_root[@]}" apt-get update -qq
"${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@" >/dev/null
echo "$who: installed $*"
