#!/usr/bin/env bash
# Renders the game's voice lines into 16-bit mono 22.05 kHz WAV files.
# Needs the Debian packages espeak-ng and sox (apt-get install espeak-ng sox).
# Usage: tools/voice/render.sh [output-folder]   (default: src/Content/Sounds/Voice)
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-$here/../../src/Content/Sounds/Voice}"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

for tool in espeak-ng sox; do
  command -v "$tool" >/dev/null || { echo "missing $tool: apt-get install espeak-ng sox" >&2; exit 1; }
done

# name | character | words
lines=(
  "SoMuchFun|zorelle|This is so much fun!"
  "LetsGoPudding|zorelle|Let's go, sweetheart!"
  "ySoSerious|zorelle|Why the long faces?"
  "whatrudoing|zorelle|What are you doing?!"
  "ouchDontShootMe|zorelle|Ouch! Don't shoot me!"
  "Youwantmetodie|vantor|You want me dead?"
  "guardFreeze|guard|Freeze!"
  "guardOverThere|guard|Over there!"
  "guardManDown|guard|Man down!"
)

# Cut the synthesiser's leading and trailing silence; headroom so no stage clips before the final normalise.
trim="silence 1 0.01 0.3% reverse silence 1 0.01 0.3% reverse pad 0.03 0.08"

render() {
  local name="$1" who="$2" words="$3" raw="$tmp/$1.wav"
  case "$who" in
    zorelle)
      # Bright, quick, a little cheeky: female variant, raised pitch range, presence lift, small room.
      espeak-ng -v en-us+f4 -s 165 -p 62 -a 160 -g 1 -w "$raw" "$words"
      sox "$raw" -r 22050 -c 1 -b 16 "$out/$name.wav" $trim gain -10 \
        highpass 120 pitch 120 equalizer 3000 1.2q 4 equalizer 250 1q -3 \
        tremolo 5.5 8 reverb 12 40 30 norm -1.5
      ;;
    vantor)
      # Older and drier: lower male variant, slower.
      espeak-ng -v en-gb+m3 -s 145 -p 38 -a 160 -g 2 -w "$raw" "$words"
      sox "$raw" -r 22050 -c 1 -b 16 "$out/$name.wav" $trim gain -10 \
        highpass 80 pitch -150 equalizer 180 1q 3 equalizer 2500 1.2q 2 \
        reverb 10 40 25 norm -1.5
      ;;
    guard)
      # Shouted across a hall: tense, pushed mids, a larger room.
      espeak-ng -v en-us+m7 -s 185 -p 45 -a 190 -w "$raw" "$words"
      sox "$raw" -r 22050 -c 1 -b 16 "$out/$name.wav" $trim gain -10 \
        highpass 150 pitch -80 overdrive 6 equalizer 1500 1q 5 \
        reverb 30 50 60 norm -1.5
      ;;
  esac
  echo "$out/$name.wav"
}

for entry in "${lines[@]}"; do
  IFS='|' read -r name who words <<<"$entry"
  render "$name" "$who" "$words"
done
