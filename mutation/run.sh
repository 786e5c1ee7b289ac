#!/usr/bin/env bash
# Mutation check of the game's rules: plants small faults (a flipped comparison, a removed call, a
# changed constant) one at a time in fighters, match, input and data and in the runtime's physics,
# time and gestures, and reports which ones every test still passes. Slow (tens of minutes): run it
# by hand, never in CI.
#   bash mutation/run.sh            # both parts
#   bash mutation/run.sh game       # or only one: game | engine
# Reports: mutation/out/<part>/reports/mutation-report.html (kept out of git).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet tool restore >/dev/null
parts=("${@:-game engine}")
for part in ${parts[@]}; do
  case "$part" in
    game)   tests=tests/Game.Tests ;;
    engine) tests=tests/Engine.Tests ;;
    *) echo "unknown part: $part (game | engine)" >&2; exit 2 ;;
  esac
  out="$PWD/mutation/out/$part"
  rm -rf "$out"
  (cd "$tests" && dotnet stryker --config-file "../../mutation/$part.json" --output "$out")
  echo "report: $out/reports/mutation-report.html"
done
