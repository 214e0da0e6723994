#!/bin/sh
# Installs Calmora for the current user, from the folder this script was unpacked with.
#
# Usage: ./install.sh [PREFIX]      (PREFIX defaults to ~/.local)
#
#   PREFIX/lib/calmora/                the game, its libraries, assets and licences
#   PREFIX/bin/calmora                 a link to the game, for starting it from a terminal
#   PREFIX/share/applications/         the desktop entry (the menu item)
#   PREFIX/share/icons/hicolor/        the icon, 16 to 512 pixels
#   PREFIX/share/metainfo/             the description software centres show
#
# Every file, link and folder it makes is listed in PREFIX/lib/calmora/installed-files.txt;
# PREFIX/lib/calmora/uninstall.sh (or ./uninstall.sh PREFIX) removes exactly those. Installing
# again over an earlier install replaces it. A file already there that this script did not put
# there is never overwritten: the install stops before changing anything. The player's progress
# (~/.local/share/Calmora) belongs to the game, not to the install, and is never touched.
set -eu

app_id=com.calmora.game
here=$(cd "$(dirname "$0")" && pwd)

fail() {
    echo "install.sh: $*" >&2
    exit 2
}

case "${1:-}" in
    -h | --help)
        sed -n '2,/^set -eu/p' "$0" | sed -e '$d' -e 's/^# \{0,1\}//'
        exit 0
        ;;
    -*) fail "unknown option $1 (usage: install.sh [PREFIX])" ;;
esac
[ $# -le 1 ] || fail "too many arguments (usage: install.sh [PREFIX])"

if [ $# -eq 1 ]; then
    prefix=$1
else
    [ -n "${HOME:-}" ] || fail "HOME is not set; name the folder to install into: install.sh PREFIX"
    prefix=$HOME/.local
fi
[ -n "$prefix" ] || fail "the prefix is empty"
case "$prefix" in
    /*) ;;
    *) prefix=$(pwd)/$prefix ;;
esac
# The desktop entry names the game by its full path; these characters would need escaping
# there, and a newline would break the list of installed files.
case "$prefix" in
    *'"'* | *'`'* | *'$'* | *'\'* | *'%'* | *"
"*) fail "the prefix '$prefix' holds a character a desktop entry cannot name (\" \` \$ \\ % or a line break)" ;;
esac
prefix=${prefix%/}
[ -n "$prefix" ] || fail "installing into / is not supported; name a folder such as /opt/calmora"
# Only the prefix itself may be new, so that uninstall.sh can take away every folder it made.
[ -d "$(dirname "$prefix")" ] || fail "$(dirname "$prefix") does not exist; make it first, or choose a prefix in a folder that exists"

for need in calmora uninstall.sh share/applications/$app_id.desktop share/metainfo/$app_id.metainfo.xml assets/data; do
    [ -e "$here/$need" ] || fail "$here/$need is missing; unpack the whole archive and run install.sh from it"
done

lib=$prefix/lib/calmora
manifest=$lib/installed-files.txt

# An earlier install is taken away first, by its own list; anything else in the way stops us.
if [ -f "$manifest" ]; then
    echo "replacing the earlier install in $lib"
    sh "$here/uninstall.sh" "$prefix" >/dev/null || fail "the earlier install in $lib could not be removed"
elif [ -e "$lib" ] || [ -L "$lib" ]; then
    fail "$lib is there but was not made by install.sh (no installed-files.txt); remove it or choose another prefix"
fi

# What goes where: the game's files (everything but the share/ tree and this script) under
# lib/calmora, the share/ tree under share/.
list=$(mktemp)
trap 'rm -f "$list"' EXIT
(
    cd "$here"
    find . -path ./share -prune -o -path ./install.sh -prune -o ! -type d -print | sed 's|^\./||' | sort |
        while IFS= read -r f; do printf 'lib/calmora/%s\t%s\n' "$f" "$f"; done
    find share ! -type d -print | sort | while IFS= read -r f; do printf '%s\t%s\n' "$f" "$f"; done
) >"$list"

conflicts=""
while IFS="$(printf '\t')" read -r target source; do
    if [ -e "$prefix/$target" ] || [ -L "$prefix/$target" ]; then conflicts="$conflicts
  $prefix/$target"; fi
done <"$list"
if [ -e "$prefix/bin/calmora" ] || [ -L "$prefix/bin/calmora" ]; then conflicts="$conflicts
  $prefix/bin/calmora"; fi
[ -z "$conflicts" ] || fail "these files are already there and were not put there by install.sh; nothing was changed:$conflicts"

# Folders are made one level at a time, so the list names exactly the ones that were not there.
entries=$(mktemp)
done_ok=0
write_manifest() {
    {
        echo "# Made by Calmora's install.sh: every path it made under $prefix, relative to it."
        echo "# uninstall.sh removes these files and links, then these folders when they are empty."
        cat "$entries"
        printf 'f %s\n' "lib/calmora/installed-files.txt"
    } >"$manifest"
}
# A copy that stops half way still leaves its list, so that uninstall.sh can take back what it made.
finish() {
    if [ "$done_ok" = 0 ] && [ -s "$entries" ]; then
        if [ -d "$lib" ] && write_manifest; then
            echo "install.sh: the install stopped half way; ./uninstall.sh \"$prefix\" removes what it made" >&2
        else
            echo "install.sh: the install stopped half way, having made these under $prefix:" >&2
            cut -c3- "$entries" >&2
        fi
    fi
    rm -f "$list" "$entries"
}
trap finish EXIT
make_dir() {
    [ -d "$prefix/$1" ] && return 0
    [ "$(dirname "$1")" = "." ] || make_dir "$(dirname "$1")"
    mkdir "$prefix/$1"
    printf 'd %s\n' "$1" >>"$entries"
}
if [ ! -d "$prefix" ]; then
    mkdir "$prefix"
    printf 'd .\n' >>"$entries"
fi
exec_path=$(printf '%s' "$lib/calmora" | sed 's/[&|]/\\&/g')

while IFS="$(printf '\t')" read -r target source; do
    make_dir "$(dirname "$target")"
    case "$source" in
        share/applications/$app_id.desktop)
            # The menu starts the installed game by its full path, so it needs no PATH entry.
            sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^TryExec=.*|TryExec=$exec_path|" \
                "$here/$source" >"$prefix/$target"
            chmod 644 "$prefix/$target"
            ;;
        *)
            cp -p "$here/$source" "$prefix/$target"
            ;;
    esac
    printf 'f %s\n' "$target" >>"$entries"
done <"$list"

make_dir bin
ln -s "../lib/calmora/calmora" "$prefix/bin/calmora"
printf 'l %s\n' "bin/calmora" >>"$entries"

write_manifest
done_ok=1

echo "Calmora is installed in $lib"
echo "start it from the desktop's menu, or with: $prefix/bin/calmora"
echo "remove it with: $lib/uninstall.sh"
