#!/usr/bin/env bash
# Builds the release packages into dist/: self-contained, ReadyToRun, with the runtime's own assemblies
# trimmed, for Linux (x64), Windows (x64) and macOS (Apple silicon).
#   tools/package.sh [VERSION]     VERSION defaults to the Desktop project's
#   PACKAGE_RIDS="linux-x64" tools/package.sh 1.2.3    only some of the three
# Each archive holds the game, PLAYING.txt, licenses/ and a SHA256SUMS of its files; dist/SHA256SUMS
# lists the archives. Archives made from the same commit are byte for byte the same.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

version=${1:-$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version -nologo)}
# The version becomes part of file names and of the program's own answer to --version.
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z][0-9A-Za-z.]*)?$ ]]; then
  echo "package.sh: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
rids=${PACKAGE_RIDS:-linux-x64 win-x64 osx-arm64}
for rid in $rids; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: unknown target '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

commit=$(git rev-parse HEAD)
# A build from changed files says so in --version and the crash reports.
[ -z "$(git status --porcelain --untracked-files=no)" ] || commit="$commit-modified"
# Every file in the archives gets the commit's time, so the same commit packs to the same bytes.
epoch=$(git log -1 --format=%ct)
release_date=$(date -u -d "@$epoch" +%F)

dist="$root/dist"
work="$dist/.work"
rm -rf "$work"
mkdir -p "$work"
for rid in $rids; do rm -f "$dist/Vaultbreak-$version-$rid".*; done

echo "== packaging Vaultbreak $version ($commit) for: $rids"
dotnet build tools/Packager/Packager.csproj -c Release -nologo -v q -o "$work/packager" >/dev/null
packager() { dotnet "$work/packager/Vaultbreak.Packager.dll" "$@"; }
packager icons "$work/icons"
packager playing README.md "$work/PLAYING.txt"
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')

# Lists every file under the folder with its SHA-256, in name order, as sha256sum -c reads it.
checksums() {
  (cd "$1" && find . -type f ! -name SHA256SUMS -printf '%P\n' | LC_ALL=C sort | xargs -d '\n' sha256sum > SHA256SUMS)
}

for rid in $rids; do
  name="Vaultbreak-$version-$rid"
  publish="$work/$rid/publish"
  stage="$work/$rid/$name"
  echo "== $rid: publishing"
  start=$(date +%s)
  # ContinuousIntegrationBuild writes source paths as /_/..., so stack traces in crash reports and the
  # archives' bytes do not depend on where the clone lives.
  dotnet publish src/Desktop/Desktop.csproj -r "$rid" -p:PublishProfile=Package -p:ContinuousIntegrationBuild=true \
    -p:Version="$version" -p:SourceRevisionId="$commit" -p:VaultbreakIcon="$work/icons/vaultbreak.ico" \
    -o "$publish" -nologo -v q
  mkdir -p "$stage"
  case "$rid" in
    osx-arm64)
      app="$stage/Vaultbreak.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -R "$publish/." "$app/MacOS/"
      cp "$work/icons/vaultbreak.icns" "$app/Resources/"
      sed "s|@VERSION@|$version|g" tools/package/macos/Info.plist > "$app/Info.plist"
      ;;
    linux-x64)
      cp -R "$publish/." "$stage/"
      cp tools/package/linux/vaultbreak.desktop tools/package/linux/install.sh "$stage/"
      sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" \
        tools/package/linux/io.github.vaultbreak.Vaultbreak.metainfo.xml > "$stage/io.github.vaultbreak.Vaultbreak.metainfo.xml"
      mkdir -p "$stage/icons"
      cp "$work/icons/"vaultbreak-*.png "$stage/icons/"
      chmod 755 "$stage/install.sh" "$stage/Vaultbreak"
      ;;
    win-x64)
      cp -R "$publish/." "$stage/"
      cp "$work/icons/vaultbreak.ico" "$stage/"
      ;;
  esac
  cp "$work/PLAYING.txt" "$stage/"
  packager licenses "$publish/Vaultbreak.deps.json" "$packages" tools/package/licenses "$stage/licenses"
  mkdir -p "$stage/licenses/OpenSans"
  cp src/Desktop/Fonts/OpenSans-LICENSE.txt "$stage/licenses/OpenSans/LICENSE.txt"
  echo "OpenSans (the game's typeface, OpenSans-Semibold.ttf): Apache-2.0 (LICENSE.txt)" >> "$stage/licenses/README.txt"
  checksums "$stage"
  find "$stage" -exec touch -h -d "@$epoch" {} +
  case "$rid" in
    linux-x64)
      tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$work/$rid" -cf - "$name" \
        | gzip -n -9 > "$dist/$name.tar.gz"
      ;;
    *)
      # zip keeps the programs' execute bits for macOS; -X leaves out owner ids and extra times.
      (cd "$work/$rid" && find "$name" | LC_ALL=C sort | TZ=UTC zip -q -X -9 -@ "$dist/$name.zip")
      ;;
  esac
  echo "== $rid: done in $(( $(date +%s) - start )) s"
done

(cd "$dist" && find . -maxdepth 1 -type f -name 'Vaultbreak-*' -printf '%P\n' | LC_ALL=C sort | xargs -d '\n' sha256sum > SHA256SUMS)
rm -rf "$work"
echo "== packages in $dist:"
(cd "$dist" && for f in $(find . -maxdepth 1 -type f -name "Vaultbreak-$version-*" -printf '%P\n' | LC_ALL=C sort); do
  awk -v f="$f" -v b="$(stat -c %s "$f")" 'BEGIN { printf "  %-40s %6.1f MiB\n", f, b / 1048576 }'
done)
