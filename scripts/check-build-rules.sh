#!/usr/bin/env bash
# Proves the build keeps its rules: a small project (tests/fixtures/build-rules) builds clean, and fails on a banned
# call (wall-clock time, a sleeping thread, background work outside the world's jobs), on a violation of the
# .editorconfig's style or naming, on the window library taken by a project that is not the program's window, and
# on the running world or the publisher services' singleton reached from a project that is handed its world.
set -uo pipefail
cd "$(dirname "$0")/.."
project=tests/fixtures/build-rules/BuildRules.csproj
status=0

expect() { # case, "pass" or the diagnostic the build must fail with
  local case=$1 want=$2 out
  out=$(dotnet build "$project" -c Release -nologo -p:Case="$case" 2>&1)
  local code=$?
  if [ "$want" = pass ]; then
    if [ $code -ne 0 ]; then echo "build rules: the clean case failed:"; echo "$out"; status=1; fi
  elif [ $code -eq 0 ] || ! grep -q "error $want" <<<"$out"; then
    echo "build rules: case $case should fail with $want, but:"; echo "$out" | tail -5; status=1
  fi
}

expect Clean pass
expect Banned RS0030
expect Sleep RS0030
expect Threads RS0030
expect Style IDE0161
expect Naming IDE1006
expect Raylib OB0001
expect Ambient RS0030
expect Publisher RS0030
[ $status -eq 0 ] && echo "build rules: a banned call, a style or naming violation, Raylib outside the window and the ambient world outside the game fail the build"
exit $status
