#!/usr/bin/env bash
# Records the demos the tests replay (tests/demos): the bot through every designed level, and a run
# played by hand from tests/demos/hand-played.script in the ambush room beside it, which the player loses. Run it when a change of behaviour is meant;
# the tests then replay the new demos. Each demo starts from an empty profile with seed 1.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Desktop -c Debug -nologo -v q >/dev/null
game=src/Desktop/bin/Debug/net10.0/Vaultbreak.dll
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export XDG_STATE_HOME="$scratch/state"

record() {
  local out=$1; shift
  rm -rf "$scratch/profile"
  dotnet "$game" --headless --seed 1 --profile-dir "$scratch/profile" --record "tests/demos/$out" "$@"
  echo "tests/demos/$out: $(stat -c %s "tests/demos/$out") bytes"
}

for file in src/Content/Levels/Data/level*.lvl; do
  grep -q 'status=planned' "$file" && continue
  n=$(basename "$file" .lvl); n=${n#level}
  record "level$n-bot.vbdemo" --level "$((10#$n))" --autoplay --quit-after 600
done
record "ambush-hand.vbdemo" --level-file tests/demos/ambush.lvl --modifiers no-ads --script tests/demos/hand-played.script --quit-after 20
