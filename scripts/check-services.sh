#!/usr/bin/env bash
# Plays the services' checks headless and reads the dumps: the advertisement at the breaks of a
# fight (on and off), RANK pressed twice, and a corrupt board. Build first:
#   dotnet build OrbekFighters.slnx -c Release && bash scripts/check-services.sh
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
game="$here/../src/App/bin/Release/net10.0/OrbekFighters.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail=0

run() { # data-dir frames script dump [more options]
  local data=$1 frames=$2 script=$3 dump=$4; shift 4
  dotnet "$game" --headless --frames "$frames" --script "$script" --data-dir "$data" --dump "$dump" "$@" >/dev/null 2>>"$work/stderr" || true
}

services() { # dump key -> value of the Services object's state
  python3 -c 'import json,sys
d=json.load(open(sys.argv[1]))
s=next(o["state"] for o in d["objects"] if o["path"]=="Services")
v=s[sys.argv[2]] if sys.argv[2] in s else d[sys.argv[2]]
print(json.dumps(v))' "$1" "$2"
}

has() { python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(any(o["path"]==sys.argv[2] for o in d["objects"]))' "$1" "$2"; }

expect() { # what got wanted
  if [ "$2" == "$3" ]; then echo "ok    $1: $2"; else echo "FAIL  $1: $2 (wanted $3)"; fail=1; fi
}

# 1. through a fight, advertising on then off: shown at the stage choice and 1 s after the result's
#    coins (loaded both times), not at the Restart right after (nothing loaded since), and never when off
for ads in 1 0; do
  for frames in 300 1400 1530; do # each run from a fresh start
    data="$work/ads$ads-$frames"; mkdir -p "$data"
    [ $ads == 0 ] && echo '<Settings advertising="0" />' > "$data/Settings.xml"
    run "$data" $frames "$here/ads-through-a-fight.txt" "$work/f$ads-$frames.json" --dev
  done
  want300=$([ $ads == 1 ] && echo '"shown" 1' || echo '"off" 0')
  want1400=$([ $ads == 1 ] && echo '"shown" 2' || echo '"off" 0')
  want1530=$([ $ads == 1 ] && echo '"loading" 2' || echo '"off" 0')
  expect "ads=$ads stage chosen (frame 300)"   "$(services "$work/f$ads-300.json" ads) $(services "$work/f$ads-300.json" adShows)" "$want300"
  expect "ads=$ads 1 s after the result"       "$(services "$work/f$ads-1400.json" ads) $(services "$work/f$ads-1400.json" adShows)" "$want1400"
  expect "ads=$ads Restart, nothing loaded"    "$(services "$work/f$ads-1530.json" ads) $(services "$work/f$ads-1530.json" adShows)" "$want1530"
  expect "ads=$ads the battle reloads at once" "$(services "$work/f$ads-1530.json" scene)" "2"
done

# 2. RANK twice after a fresh start
mkdir -p "$work/rank1" "$work/rank2"
run "$work/rank1" 15 "$here/rank-twice.txt" "$work/r1.json"
run "$work/rank2" 25 "$here/rank-twice.txt" "$work/r2.json"
expect "first RANK: signed in" "$(services "$work/r1.json" signedIn)" "true"
expect "first RANK: no board shown" "$(has "$work/r1.json" Leaderboard)" "False"
expect "second RANK: the board is shown" "$(has "$work/r2.json" Leaderboard)" "True"

# 3. a corrupt board: logged, shown empty, the file left as it was
data="$work/corrupt"; mkdir -p "$data"
printf 'not a board <' > "$data/Leaderboard_combo_masters.xml"
cp "$data/Leaderboard_combo_masters.xml" "$work/before.xml"
run "$data" 25 "$here/rank-twice.txt" "$work/c.json"
expect "corrupt board shown empty" "$(python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(next(o["state"]["leaderboardRows"] for o in d["objects"] if o["path"]=="Leaderboard"))' "$work/c.json")" "0"
expect "corrupt board logged" "$(python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(any("cannot be read" in l["text"] for l in d["log"]))' "$work/c.json")" "True"
expect "corrupt board left as it was" "$(cmp -s "$data/Leaderboard_combo_masters.xml" "$work/before.xml" && echo same || echo changed)" "same"

exit $fail
