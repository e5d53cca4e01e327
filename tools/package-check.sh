#!/usr/bin/env bash
# Builds the release packages and checks them as a player would get them: the Linux one is unpacked
# into a fresh folder and played headless through level 1 by the bot, with an empty HOME and no .NET
# on PATH; the Windows and macOS ones cannot run here, so their contents are listed and checked.
#   tools/package-check.sh [VERSION]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
version=${1:-$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version -nologo)}

tools/package.sh "$version"

fail() { echo "package check: $*" >&2; exit 1; }
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

(cd dist && sha256sum -c --quiet SHA256SUMS) || fail "dist/SHA256SUMS does not match the archives"

# Linux: unpack, verify, run headless with nothing of the developer's machine around it.
name="Vaultbreak-$version-linux-x64"
mkdir -p "$scratch/unpacked" "$scratch/home" "$scratch/bin"
tar -xzf "dist/$name.tar.gz" -C "$scratch/unpacked"
game="$scratch/unpacked/$name"
(cd "$game" && sha256sum -c --quiet SHA256SUMS) || fail "$name: files do not match its SHA256SUMS"
for f in Vaultbreak PLAYING.txt licenses/README.txt licenses/OpenSans/LICENSE.txt install.sh vaultbreak.desktop \
         io.github.vaultbreak.Vaultbreak.metainfo.xml icons/vaultbreak-256.png; do
  [ -e "$game/$f" ] || fail "$name has no $f"
done
[ -x "$game/Vaultbreak" ] && [ -x "$game/install.sh" ] || fail "$name: the programs lost their execute bits"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$game/vaultbreak.desktop" || fail "vaultbreak.desktop is not valid"; fi

# Start-up depends on precompiled code: the game's assemblies and the runtime's core library must
# carry it (a publish that loses it still runs, only slower, so nothing else would notice).
python3 tools/precompiled.py "$game"/Vaultbreak*.dll "$game/System.Private.CoreLib.dll" \
  || fail "$name ships assemblies without precompiled code"
# So does how the runtime recompiles the hot paths (src/Desktop/Tiering.props): with the runtime's
# defaults a cold run of the busiest level plays about a quarter slower, and again nothing else would notice.
config=$(tr -d ' \n' < "$game/Vaultbreak.runtimeconfig.json")
[[ "$config" == *'"System.Runtime.TieredPGO":false'* && "$config" == *'"System.Runtime.TieredCompilation.CallCountingDelayMs":0'* ]] \
  || fail "$name's runtime settings lost the game's tiering: $(cat "$game/Vaultbreak.runtimeconfig.json")"

run() { env -i HOME="$scratch/home" PATH="$scratch/bin" LANG=C.UTF-8 "$@"; }
stamp=$(run "$game/Vaultbreak" --version) || fail "--version failed"
[[ "$stamp" == "Vaultbreak $version (commit $(git rev-parse HEAD)"* ]] || fail "--version says '$stamp'"
report="$scratch/report.json"
start=$(date +%s%N)
run "$game/Vaultbreak" --headless --level 1 --autoplay --report "$report" || fail "the packaged game exited with $?"
elapsed_ms=$(( ($(date +%s%N) - start) / 1000000 ))
[ -f "$report" ] || fail "the packaged game wrote no report"
compact=$(tr -d ' \n' < "$report")
[[ "$compact" == *'"isLevelComplete":true'* ]] || fail "the bot did not finish level 1: $(cat "$report")"
[[ "$compact" == *'"errors":[]'* ]] || fail "the run logged errors: $(cat "$report")"
echo "package check: $name played level 1 headless in ${elapsed_ms} ms from a fresh folder"

# The installer puts the game, its menu entry and icons under ~/.local and takes them away again,
# leaving the player's saves.
home="$scratch/install-home"
mkdir -p "$home/.local/share/vaultbreak"
echo kept > "$home/.local/share/vaultbreak/save"
env -i HOME="$home" PATH=/usr/bin:/bin "$game/install.sh" --user >/dev/null || fail "install.sh --user failed"
for f in .local/lib/vaultbreak/Vaultbreak .local/bin/vaultbreak .local/share/applications/vaultbreak.desktop \
         .local/share/icons/hicolor/256x256/apps/vaultbreak.png .local/share/metainfo/io.github.vaultbreak.Vaultbreak.metainfo.xml; do
  [ -e "$home/$f" ] || fail "install.sh --user did not make ~/$f"
done
[[ "$(env -i HOME="$home" "$home/.local/bin/vaultbreak" --version)" == "$stamp" ]] || fail "the installed game does not start"
env -i HOME="$home" PATH=/usr/bin:/bin "$game/install.sh" --uninstall >/dev/null || fail "install.sh --uninstall failed"
left=$(cd "$home" && find . -type f ! -name '*.cache' | LC_ALL=C sort)
[ "$left" = "./.local/share/vaultbreak/save" ] || fail "install.sh --uninstall left or took the wrong files: $left"
echo "package check: install.sh --user and --uninstall work and keep the saves"

# Windows and macOS: what a player unpacks, listed, with the pieces each system needs.
for rid in win-x64 osx-arm64; do
  archive="dist/Vaultbreak-$version-$rid.zip"
  listing=$(unzip -Z1 "$archive") || fail "$archive cannot be read"
  prefix="Vaultbreak-$version-$rid"
  case "$rid" in
    win-x64) need="Vaultbreak.exe raylib.dll coreclr.dll Vaultbreak.dll vaultbreak.ico" ;;
    osx-arm64) need="Vaultbreak.app/Contents/Info.plist Vaultbreak.app/Contents/MacOS/Vaultbreak Vaultbreak.app/Contents/MacOS/libraylib.dylib Vaultbreak.app/Contents/MacOS/libcoreclr.dylib Vaultbreak.app/Contents/Resources/vaultbreak.icns" ;;
  esac
  for f in $need PLAYING.txt SHA256SUMS licenses/README.txt licenses/OpenSans/LICENSE.txt; do
    grep -qx "$prefix/$f" <<< "$listing" || fail "$archive has no $f"
  done
  if [ "$rid" = osx-arm64 ]; then
    unzip -Z "$archive" "$prefix/Vaultbreak.app/Contents/MacOS/Vaultbreak" | grep -q '^-rwx' || fail "$archive: the macOS program is not executable"
  fi
  echo "package check: $archive holds $(wc -l <<< "$listing") entries:"
  grep -v -e '/System\.' -e '/Microsoft\.' -e '/$' <<< "$listing" | sed 's/^/    /'
done
echo "package check: passed"
