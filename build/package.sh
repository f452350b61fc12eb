#!/usr/bin/env bash
# Builds what a player installs, from a clean clone on Debian/Ubuntu:
#   dist/grindle_<version>_amd64.deb          the game under /usr/lib/grindle, the `grindle` command, a desktop
#                                             entry, icons, AppStream metadata and a man page
#   dist/grindle-<version>-linux-x64.tar.gz   the same game in one folder that runs from wherever it is unpacked
# Needs the .NET SDK, clang, lld and zlib1g-dev (the ahead-of-time compiler), dpkg-deb; lintian checks the
# package where it is installed (required with CI=true).
# Usage: build/package.sh [output folder, default dist]
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
out=$(realpath -m "${1:-dist}")

for tool in dotnet clang ld.lld dpkg-deb gzip tar strip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package: $tool is missing (Debian: apt-get install clang lld zlib1g-dev dpkg-dev)" >&2; exit 1; }
done

version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "package: compiling the game ahead of time"
dotnet publish src/Grindle -c Release -r linux-x64 -p:PublishAot=true -warnaserror -nologo -v quiet \
  --artifacts-path "$work/artifacts" -o "$work/native"
echo "package: painting the icons"
dotnet run --project tools/Grindle.IconPainter -c Release --artifacts-path "$work/artifacts" -- "$work/icons"

# What the game needs beside it: the executable, raylib and SQLite, and the font assembly it reads.
game_files() {
  local to=$1
  install -d "$to" "$to/fonts"
  install -m 0755 "$work/native/Grindle" "$to/grindle"
  install -m 0644 "$work/native/libraylib.so" "$work/native/libe_sqlite3.so" "$to/"
  # The libraries come from their packages with their symbol tables; a player needs none of it.
  strip --strip-unneeded "$to/libraylib.so" "$to/libe_sqlite3.so"
  install -m 0644 "$work/native/fonts/"* "$to/fonts/"
}

# The man page, made from --help: each option line becomes a tagged paragraph.
man_page() {
  "$work/native/Grindle" --help | awk -v version="$version" '
    BEGIN {
      print ".TH GRINDLE 6 \"\" \"grindle " version "\" \"Games\""
      print ".SH NAME"
      print "grindle \\- clean a moon of mud, turn it into sand and sell it"
      print ".SH SYNOPSIS"
      print ".B grindle"
      print "[\\fIoptions\\fR]"
      print ".SH DESCRIPTION"
      print "A first-person game: clean the ground with a tool, carry the sand coils to the sell machine, buy better tools in the shop."
      print "Progress is kept in \\fI$XDG_DATA_HOME/grindle\\fR (else \\fI~/.local/share/grindle\\fR), logs in \\fI$XDG_STATE_HOME/grindle/logs\\fR (else \\fI~/.local/state/grindle/logs\\fR)."
      print ".SH OPTIONS"
    }
    function esc(s) { gsub(/\\/, "\\\\", s); gsub(/-/, "\\-", s); return s }
    /^Usage:/ || /^$/ { next }
    /^  --/ {
      line = substr($0, 3)
      split(line, parts, /  +/)
      opt = parts[1]
      text = substr(line, length(opt) + 1); sub(/^ +/, "", text)
      print ".TP"; print "\\fB" esc(opt) "\\fR"
      if (text != "") print esc(text)
      next
    }
    { sub(/^ +/, ""); print esc($0) }
    END {
      print ".SH EXIT STATUS"
      print "0 done, 1 crashed (a crash report is written), 2 bad command line, 3 no display, 4 the run went well but its report could not be written."
    }'
}

stage=$work/deb
pkg=grindle
lib=$stage/usr/lib/$pkg
share=$stage/usr/share
game_files "$lib"
# Games start from /usr/games; /usr/bin/grindle points there, so `grindle` works on any PATH.
install -d "$stage/usr/games" "$stage/usr/bin"
cat > "$stage/usr/games/grindle" <<'EOF'
#!/bin/sh
# The game lives with its libraries in /usr/lib/grindle.
exec /usr/lib/grindle/grindle "$@"
EOF
chmod 0755 "$stage/usr/games/grindle"
ln -s ../games/grindle "$stage/usr/bin/grindle"

install -d "$share/applications" "$share/metainfo" "$share/man/man6" "$share/doc/$pkg"
install -m 0644 build/package/grindle.desktop "$share/applications/grindle.desktop"
sed "s|@VERSION@|$version|; s|@DATE@|$(date -u -d "@$(git log -1 --format=%ct 2>/dev/null || date +%s)" +%F)|" \
  build/package/grindle.metainfo.xml > "$share/metainfo/grindle.metainfo.xml"
chmod 0644 "$share/metainfo/grindle.metainfo.xml"
for dir in "$work/icons"/*; do
  install -d "$share/icons/hicolor/$(basename "$dir")/apps"
  install -m 0644 "$dir/apps/grindle.png" "$share/icons/hicolor/$(basename "$dir")/apps/grindle.png"
done
man_page | gzip -9n > "$share/man/man6/grindle.6.gz"
install -m 0644 build/package/copyright "$share/doc/$pkg/copyright"
{
  echo "$pkg ($version) unstable; urgency=medium"
  echo
  echo "  * Release $version."
  echo
  echo " -- Grindle developers <grindle@users.noreply.github.com>  $(date -u -R -d "@$(git log -1 --format=%ct 2>/dev/null || date +%s)")"
} | gzip -9n > "$share/doc/$pkg/changelog.gz"

install -d "$stage/DEBIAN"
size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
sed "s|@VERSION@|$version|; s|@SIZE@|$size|" build/package/control > "$stage/DEBIAN/control"
(cd "$stage" && find usr -type f -print0 | sort -z | xargs -0 md5sum > DEBIAN/md5sums)
find "$stage" -type d -exec chmod 0755 {} +

mkdir -p "$out"
deb=$out/${pkg}_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "package: $deb"

# The portable folder: the same files, a launcher that finds them wherever the folder is.
portable_name=grindle-$version-linux-x64
portable=$work/$portable_name
game_files "$portable/lib"
cat > "$portable/grindle" <<'EOF'
#!/bin/sh
# Runs the game from wherever this folder was unpacked.
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/grindle" "$@"
EOF
chmod 0755 "$portable/grindle"
install -d "$portable/share"
cp -r "$share/icons" "$share/applications" "$share/metainfo" "$portable/share/"
install -m 0644 build/package/copyright "$portable/COPYRIGHT"
man_page > "$portable/share/grindle.6"
tar -C "$work" --owner=0 --group=0 --sort=name -czf "$out/$portable_name.tar.gz" "$portable_name"
echo "package: $out/$portable_name.tar.gz"

if command -v lintian >/dev/null 2>&1; then
  echo "package: lintian"
  lintian --fail-on error "$deb"
elif [ "${CI:-}" = "true" ]; then
  echo "package: lintian is missing and CI=true: the package cannot be checked" >&2
  exit 1
else
  echo "package: lintian is not installed; the package was not checked (Debian: apt-get install lintian)"
fi
