#!/usr/bin/env bash
# Renders the game's voice lines into 16-bit mono 22.05 kHz WAV files.
# Needs Debian's festival with three voices, and sox:
#   apt-get install festival festvox-us-slt-hts festvox-kallpc16k festvox-kdlpc16k sox
# Zorelle speaks with the HTS voice (cmu_us_slt_arctic_hts), vantor with kal_diphone, the guards with
# ked_diphone; each character then gets its own processing. Rendering takes about a second a line.
# Usage: tools/voice/render.sh [output-folder]   (default: src/Content/Sounds/Voice)
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-$here/../../src/Content/Sounds/Voice}"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

for tool in text2wave sox; do
  command -v "$tool" >/dev/null || { echo "missing $tool: apt-get install festival festvox-us-slt-hts festvox-kallpc16k festvox-kdlpc16k sox" >&2; exit 1; }
done

# name | character | words (as the subtitles show them)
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

# Cut the synthesiser's leading and trailing silence (it adds a quarter of a second), then a little air.
trim="silence 1 0.01 0.2% reverse silence 1 0.01 0.2% reverse pad 0.03 0.1"

speak() {
  local voice="$1" words="$2" raw="$3"
  printf '%s\n' "$words" > "$tmp/words.txt"
  # The voice must be chosen: festival's default is another one.
  text2wave -F 22050 -eval "(voice_$voice)" -o "$raw" "$tmp/words.txt"
}

render() {
  local name="$1" who="$2" words="$3" raw="$tmp/$1.wav"
  case "$who" in
    zorelle)
      # Quick and bright: a touch faster and higher, presence lift, the low mud cut, a small room.
      speak cmu_us_slt_arctic_hts "$words" "$raw"
      sox "$raw" -r 22050 -c 1 -b 16 "$out/$name.wav" $trim norm -10 \
        tempo -s 1.08 pitch 60 highpass 110 equalizer 250 1q -3 equalizer 3200 1.2q 4 \
        reverb 10 40 25 norm -1.5
      ;;
    vantor)
      # Older and drier: slower, lower, a warm chest.
      speak kal_diphone "$words" "$raw"
      sox "$raw" -r 22050 -c 1 -b 16 "$out/$name.wav" $trim norm -10 \
        tempo -s 0.94 pitch -120 highpass 80 equalizer 180 1q 3 equalizer 2500 1.2q 2 \
        reverb 8 40 20 norm -1.5
      ;;
    guard)
      # Shouted across a hall: faster, pitched up into a strained register, pushed mids, a larger room.
      speak ked_diphone "$words" "$raw"
      sox "$raw" -r 22050 -c 1 -b 16 "$out/$name.wav" $trim norm -10 \
        tempo -s 1.12 pitch 180 highpass 150 overdrive 4 equalizer 1600 1q 5 \
        reverb 30 50 55 norm -1.5
      ;;
  esac
  echo "$out/$name.wav"
}

for entry in "${lines[@]}"; do
  IFS='|' read -r name who words <<<"$entry"
  render "$name" "$who" "$words"
done
