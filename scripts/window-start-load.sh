#!/usr/bin/env bash
# Starts a program's window N times on one virtual display under load and counts how each start ended.
#   scripts/window-start-load.sh [RUNS] [LOAD] [PROGRAM]      (defaults: 40 clients game)
# LOAD is what the display goes through meanwhile:
#   clients  loops of short-lived X clients connecting and leaving (WORKERS of them, default 8)
#   cpu      busy loops on the processors beside the display (WORKERS of them, default 8)
#   full     Xvfb -maxclients 64 with every client slot taken but SPARE (default 1) by idle clients
#   gone     a display of its own each run, ended with SIGTERM 0-800 ms after the start
# XVFB_ARGS adds arguments of its own to the server (-noreset: it stays as it is when its last client leaves).
# PROGRAM is "game" (three frames of the game) or "bare" (Raylib alone: a window and one frame,
# bench/Orebound.BareWindow). Prints one line per start that did not exit 0, then the count of each exit code
# (139 = killed by signal 11, 124 = still running after 60 s). The load ends with the script; nothing is left behind.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-40}
load=${2:-clients}
program=${3:-game}
workers=${WORKERS:-8}
spare=${SPARE:-1}

[ -x scripts/ensure-xvfb.sh ] && scripts/ensure-xvfb.sh
work=$(mktemp -d)
case "$program" in
  game) command=(dotnet "$PWD/src/Orebound.Desktop/bin/Release/net10.0/orebound.dll" --frames 3 --no-analytics --data-dir "$work/data") ;;
  bare) command=(dotnet "$PWD/bench/Orebound.BareWindow/bin/Release/net10.0/bare-window.dll") ;;
  *) echo "window-start-load: PROGRAM is game or bare, not '$program'" >&2; exit 2 ;;
esac
[ -f "${command[1]}" ] || { echo "window-start-load: ${command[1]} is not built (dotnet build Orebound.slnx -c Release)" >&2; exit 2; }
xvfb=
helpers=()
stop_display() {
  if [ -n "$xvfb" ]; then
    kill -TERM "$xvfb" 2>/dev/null || true
    wait "$xvfb" 2>/dev/null || true
    xvfb=
  fi
}
cleanup() {
  for pid in "${helpers[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${helpers[@]}"; do wait "$pid" 2>/dev/null || true; done
  stop_display
  rm -rf "$work"
}
trap cleanup EXIT

# A display of its own: Xvfb picks a free number and tells it on the descriptor given.
start_display() {
  rm -f "$work/display"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp ${XVFB_ARGS:-} "$@" 3>"$work/display" 2>/dev/null &
  xvfb=$!
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(tr -d '[:space:]' < "$work/display")"
}

case "$load" in
  clients)
    start_display
    for _ in $(seq "$workers"); do
      (while :; do xdotool getdisplaygeometry >/dev/null 2>&1 || true; done) &
      helpers+=($!)
    done
    ;;
  cpu)
    start_display
    for _ in $(seq "$workers"); do
      (while :; do :; done) &
      helpers+=($!)
    done
    ;;
  full)
    start_display -maxclients 64
    while xdotool getdisplaygeometry >/dev/null 2>&1; do
      xdotool sleep 100000 >/dev/null 2>&1 &
      helpers+=($!)
      sleep 0.05
    done
    for _ in $(seq "$spare"); do
      last=$((${#helpers[@]} - 1))
      kill "${helpers[$last]}" 2>/dev/null || true
      wait "${helpers[$last]}" 2>/dev/null || true
      unset "helpers[$last]"
    done
    sleep 0.5
    echo "window-start-load: $DISPLAY holds ${#helpers[@]} idle clients, $spare slot(s) free"
    ;;
  gone) ;;
  *) echo "window-start-load: LOAD is clients, cpu, full or gone, not '$load'" >&2; exit 2 ;;
esac

declare -A codes=()
for run in $(seq "$runs"); do
  [ "$load" = gone ] && start_display
  rm -rf "$work/data"
  set +e
  if [ "$load" = gone ]; then
    (sleep "0.$((RANDOM % 800 + 100))"; kill -TERM "$xvfb" 2>/dev/null) &
    ender=$!
  fi
  (cd "$work" && exec timeout 60 "${command[@]}") >"$work/out" 2>&1
  code=$?
  set -e
  if [ "$load" = gone ]; then
    wait "$ender" 2>/dev/null || true
    stop_display
  fi
  codes[$code]=$(( ${codes[$code]:-0} + 1 ))
  if [ "$code" -ne 0 ]; then
    echo "run $run: exit $code: $(grep -v '^$' "$work/out" | grep -iv '^\(Starting\|AWAKE\|GAME\|NEW\|Kelvane\|Shader\|#\|Start$\)' | head -3 | tr '\n' '|')"
  fi
done
summary=""
for code in $(printf '%s\n' "${!codes[@]}" | sort -n); do summary+=" exit $code: ${codes[$code]};"; done
echo "window-start-load: $program, $runs starts, load $load:$summary"
