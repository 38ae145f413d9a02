#!/bin/sh
# Adds Springbell to the desktop's application menu for this user: a desktop entry that starts the game
# from this folder, and the bell icon in the hicolor theme's sizes. Writes only under $XDG_DATA_HOME
# (else ~/.local/share). "--uninstall" removes what it wrote.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
# XDG_DATA_HOME counts only when it is an absolute path; anything else is ignored, as the game itself does.
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"
entry="$apps/springbell.desktop"
sizes="16 24 32 48 64 128 256 512"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$icons/index.theme" ] && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

case "${1:-}" in
  --uninstall)
    rm -f "$entry"
    for s in $sizes; do rm -f "$icons/${s}x${s}/apps/springbell.png"; done
    refresh
    echo "Springbell removed from the application menu."
    exit 0 ;;
  "") ;;
  *) echo "usage: $0 [--uninstall]" >&2; exit 2 ;;
esac

if [ ! -x "$here/Springbell" ] || [ ! -d "$here/content/Icon" ]; then
  echo "$0: run this from the unpacked Springbell folder (Springbell and content/ beside it)" >&2
  exit 1
fi

for s in $sizes; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$here/content/Icon/springbell-$s.png" "$icons/${s}x${s}/apps/springbell.png"
done

# Exec takes the program as one quoted argument: inside the quotes ", `, $ and \ are escaped with a
# backslash, and the file's own escaping doubles every backslash again; a % is written %%.
exec_path=$(printf '%s' "$here/Springbell" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')
# Path= and TryExec= are plain strings: only the backslash is escaped.
plain_dir=$(printf '%s' "$here" | sed -e 's/\\/\\\\/g')
plain_exe=$(printf '%s' "$here/Springbell" | sed -e 's/\\/\\\\/g')
case "$here" in *"
"*) echo "$0: the folder's path holds a line break; move the folder and try again" >&2; exit 1 ;; esac

mkdir -p "$apps"
tmp="$entry.tmp.$$"
cat > "$tmp" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.5
Name=Springbell
Name[zh_CN]=迎春铃
GenericName=Escape game
GenericName[zh_CN]=密室逃脱游戏
Comment=Find the way out of ten snowy rooms
Comment[zh_CN]=在十个雪景房间中寻找出路
Icon=springbell
Exec="$exec_path"
TryExec=$plain_exe
Path=$plain_dir
Terminal=false
Categories=Game;LogicGame;
StartupWMClass=Springbell
ENTRY
chmod 644 "$tmp"
mv "$tmp" "$entry"
refresh
echo "Springbell added to the application menu ($entry)."
