#!/bin/sh
# Puts this unpacked copy of Vaultbreak under ~/.local with a menu entry and icon, or takes it away again.
#   ./install.sh --user        install (or update) for this user
#   ./install.sh --uninstall   remove what --user installed; saves, settings and logs stay
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-}
# The XDG rules ignore a relative value.
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
prefix="$HOME/.local"
app_dir="$prefix/lib/vaultbreak"
bin_link="$prefix/bin/vaultbreak"
desktop_file="$data_home/applications/vaultbreak.desktop"
metainfo_file="$data_home/metainfo/io.github.vaultbreak.Vaultbreak.metainfo.xml"
icon_sizes="16 32 48 64 128 256 512"
# Marks a folder as ours, so --uninstall and updates never remove anything else.
marker=".vaultbreak-install"

usage() {
  echo "usage: $0 --user | --uninstall" >&2
  exit 2
}

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
}

install_user() {
  [ -x "$here/Vaultbreak" ] || { echo "install.sh: run it from the unpacked Vaultbreak folder ($here has no Vaultbreak program)" >&2; exit 1; }
  if [ -e "$app_dir" ] && [ ! -f "$app_dir/$marker" ]; then
    echo "install.sh: $app_dir exists and was not made by this installer; move it away first" >&2
    exit 1
  fi
  if [ -e "$bin_link" ] && [ ! -L "$bin_link" ]; then
    echo "install.sh: $bin_link exists and is not our link; move it away first" >&2
    exit 1
  fi
  mkdir -p "$prefix/lib" "$prefix/bin" "$data_home/applications" "$data_home/metainfo"
  # Copied beside the old copy first, so a failed copy leaves the installed game as it was.
  staging="$app_dir.new.$$"
  rm -rf "$staging"
  mkdir "$staging"
  cp -R "$here/." "$staging/"
  touch "$staging/$marker"
  if [ -e "$app_dir" ]; then rm -rf "$app_dir"; fi
  mv "$staging" "$app_dir"
  ln -sfn "$app_dir/Vaultbreak" "$bin_link"
  sed "s|^Exec=.*|Exec=\"$app_dir/Vaultbreak\"|" "$here/vaultbreak.desktop" > "$desktop_file"
  cp "$here/io.github.vaultbreak.Vaultbreak.metainfo.xml" "$metainfo_file"
  for size in $icon_sizes; do
    dir="$data_home/icons/hicolor/${size}x${size}/apps"
    mkdir -p "$dir"
    cp "$here/icons/vaultbreak-$size.png" "$dir/vaultbreak.png"
  done
  refresh_menus
  echo "Vaultbreak is installed in $app_dir, in the menu under Games, and as $bin_link."
  case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on PATH; start it from the menu or with $bin_link)" ;; esac
}

uninstall_user() {
  if [ -e "$app_dir" ] && [ ! -f "$app_dir/$marker" ]; then
    echo "install.sh: $app_dir was not made by this installer; leaving it alone" >&2
    exit 1
  fi
  rm -rf "$app_dir"
  if [ -L "$bin_link" ] && [ "$(readlink "$bin_link")" = "$app_dir/Vaultbreak" ]; then rm -f "$bin_link"; fi
  rm -f "$desktop_file" "$metainfo_file"
  for size in $icon_sizes; do rm -f "$data_home/icons/hicolor/${size}x${size}/apps/vaultbreak.png"; done
  refresh_menus
  echo "Vaultbreak is removed. Saves, settings and logs are kept: $data_home/vaultbreak, ${XDG_CONFIG_HOME:-$HOME/.config}/vaultbreak, ${XDG_STATE_HOME:-$HOME/.local/state}/vaultbreak."
}

[ $# -eq 1 ] || usage
case "$1" in
  --user) install_user ;;
  --uninstall) uninstall_user ;;
  *) usage ;;
esac
