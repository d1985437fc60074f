#!/usr/bin/env bash
# Plays every level with the autopilot in a 1280 x 720 window on a virtual display (Xvfb) and saves pictures of each
# level through the window's F12: its title card, its start (once the card is gone), the first walk to a site with the
# guide's arrow ahead, mid-play (mining), a fight (when the miner is hurt), a full pile (the first delivery the full
# pile sends it on), the first building finished and the gate opening; and the second level's upgrade pad with its
# words, at the first purchase there.
#   scripts/screenshots.sh [OUT_DIR] [SEED]          (defaults: docs/screenshots, seed 11)
# The pictures are named levelN-title.png, levelN-start.png, levelN-guide.png, levelN-mining.png, levelN-fight.png,
# levelN-full-pile.png, levelN-built.png, levelN-gate-open.png and level2-pad.png; a level without a fight (the first)
# has no fight picture, the second no picture of its gate opening. It takes a few minutes of the machine.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/screenshots}
seed=${2:-11}
[ -x scripts/ensure-xvfb.sh ] && scripts/ensure-xvfb.sh
dotnet build Orebound.slnx -c Release -nologo -clp:ErrorsOnly
game=src/Orebound.Desktop/bin/Release/net10.0/orebound.dll
mkdir -p "$out"
work=$(mktemp -d)
data="$work/data"

# A display of its own: Xvfb picks a free number and tells it on the descriptor given.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
game_pid=
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(tr -d '[:space:]' < "$work/display")"

mkfifo "$work/lines"
# Run from the work folder: the window library also saves a picture of its own at F12, into the current folder.
(cd "$work" && exec dotnet "$OLDPWD/$game" --autopilot --fixed-dt 0.0166667 --seed "$seed" --width 1280 --height 720 \
  --ab-sample PlayerDefault --no-analytics --data-dir "$data") > "$work/lines" 2>&1 &
game_pid=$!

window=
shots=0
pictures() { find "$data/screenshots" -name '*.png' 2>/dev/null | wc -l || true; }
# Presses F12 and moves the picture the window saves into the data folder to OUT_DIR/NAME.
shoot() {
  local name=$1 before
  [ -z "${taken[$name]:-}" ] || return 0
  taken[$name]=1
  [ -n "$window" ] || window=$(xdotool search --name Orebound | head -1)
  before=$(pictures)
  xdotool key --window "$window" F12
  for _ in $(seq 100); do
    [ "$(pictures)" -gt "$before" ] && break
    sleep 0.1
  done
  sleep 0.3
  mv "$(ls -t "$data/screenshots"/*.png | head -1)" "$out/$name"
  shots=$((shots + 1))
  echo "screenshots: $out/$name"
}

declare -A taken=()
level=0
mining=0
guided=0
while IFS= read -r line; do
  case "$line" in
    "autopilot: playing 'Level"*)
      level=${line#autopilot: playing \'Level}; level=${level%%\'*}; mining=0; guided=0 ;;
    "Title card: Level "*)
      card=${line#Title card: Level }; card=${card%%:*}
      if [ -n "${taken[level$card-title.png]:-}" ]; then break; fi  # back at the first level: all played
      shoot "level$card-title.png" ;;
    "Title card: dismissed"*)
      sleep 0.4; shoot "level$level-start.png" ;;
    "Guide: "*"(to 'Stage0')")
      guided=$((guided + 1))
      if [ "$guided" = 1 ]; then sleep 0.8; shoot "level$level-guide.png"; fi ;;  # on its way to a site, the arrow ahead
    "Guide: The "*"gate is open"*)
      # At once: the way out is walked into soon after. The second level's hall stands by its gate, so the miner is
      # through it before a picture comes: that level has none.
      if [ "$level" != 2 ]; then shoot "level$level-gate-open.png"; fi ;;
    "autopilot: buying "*"'Upgrade Station'"*)
      if [ "$level" = 2 ]; then sleep 0.3; shoot "level2-pad.png"; fi ;;  # the upgrade pad and its words, beside the station
    "autopilot: mining block at"*)
      mining=$((mining + 1))
      if [ "$mining" = 25 ]; then shoot "level$level-mining.png"; fi ;;
    "autopilot: hurt"*)
      shoot "level$level-fight.png" ;;
    "autopilot: delivering"*"with a full pile")
      shoot "level$level-full-pile.png" ;;
    "autopilot: '"*"' stands finished")
      sleep 0.3; shoot "level$level-built.png" ;;  # the miner a step out of the building
  esac
done < "$work/lines"
echo "screenshots: $shots pictures in $out"
