#!/bin/sh
# Puts Stonepath into this user's desktop menu: writes the desktop entry with the absolute paths of the folder
# this script sits in (the unpacked game) and installs the icon. Run it again after moving the folder; remove
# the game from the menu with: rm ~/.local/share/applications/stonepath.desktop
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case "$data" in
  /*) ;;
  *) data="$HOME/.local/share" ;;
esac
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/stonepath.png" "$icons/stonepath.png"
# Exec takes the path in double quotes. The desktop entry format escapes ` $ " and \ inside quotes with a
# backslash and then doubles every backslash, and writes % as %%. awk reads the paths from the environment, so
# no character in them is taken for part of a command.
EXEC_PATH="$here/stonepath" ICON_PATH="$icons/stonepath.png" HERE="$here" awk '
  function quoted(s,   out, i, c) {
    out = ""
    for (i = 1; i <= length(s); i++) {
      c = substr(s, i, 1)
      if (c == "\\") out = out "\\\\\\\\"
      else if (c == "`" || c == "$" || c == "\"") out = out "\\\\" c
      else if (c == "%") out = out "%%"
      else out = out c
    }
    return "\"" out "\""
  }
  function plain(s) { gsub(/\\/, "&&", s); return s }
  /^#/ { next }
  /^Exec=/ { print "Exec=" quoted(ENVIRON["EXEC_PATH"]); next }
  /^Icon=/ { print "Icon=" plain(ENVIRON["ICON_PATH"]); next }
  { print }
  /^Type=/ { print "Path=" plain(ENVIRON["HERE"]) }
' "$here/stonepath.desktop" > "$apps/stonepath.desktop"
chmod 644 "$apps/stonepath.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Stonepath is in the menu: $apps/stonepath.desktop"
