#!/bin/sh
# Removes an install made by install.sh, exactly: the files and links listed in
# PREFIX/lib/calmora/installed-files.txt, then the folders listed there, each only when it is
# empty (a folder that holds something else is kept and named).
#
# Usage: uninstall.sh [PREFIX]
#   Run as PREFIX/lib/calmora/uninstall.sh it knows its own prefix; run from the unpacked
#   archive it takes PREFIX, by default ~/.local, as install.sh does.
#
# The player's progress and settings (~/.local/share/Calmora) are not part of the install and
# stay; delete that folder too to forget them.
set -eu

here=$(cd "$(dirname "$0")" && pwd)

fail() {
    echo "uninstall.sh: $*" >&2
    exit 2
}

case "${1:-}" in
    -h | --help)
        sed -n '2,/^set -eu/p' "$0" | sed -e '$d' -e 's/^# \{0,1\}//'
        exit 0
        ;;
    -*) fail "unknown option $1 (usage: uninstall.sh [PREFIX])" ;;
esac
[ $# -le 1 ] || fail "too many arguments (usage: uninstall.sh [PREFIX])"

if [ $# -eq 1 ]; then
    prefix=$1
    case "$prefix" in
        /*) ;;
        *) prefix=$(pwd)/$prefix ;;
    esac
elif [ -f "$here/installed-files.txt" ]; then
    prefix=$(cd "$here/../.." && pwd)
else
    [ -n "${HOME:-}" ] || fail "HOME is not set; name the folder Calmora was installed into: uninstall.sh PREFIX"
    prefix=$HOME/.local
fi
prefix=${prefix%/}
manifest=$prefix/lib/calmora/installed-files.txt
[ -f "$manifest" ] || fail "no Calmora installed by install.sh in $prefix ($manifest is missing)"

# The whole list is checked before anything goes: only paths inside the prefix are removed.
entries=$(grep -v '^#' "$manifest" | grep -v '^$' || true)
bad=$(printf '%s\n' "$entries" | grep -v '^[dfl] [^/]' || true)
[ -z "$bad" ] || fail "$manifest has lines that are not install entries; nothing was removed:
$bad"
escapes=$(printf '%s\n' "$entries" | cut -c3- | grep -E '(^|/)\.\.(/|$)' || true)
[ -z "$escapes" ] || fail "$manifest names paths outside $prefix; nothing was removed:
$escapes"

printf '%s\n' "$entries" | grep '^[fl] ' | cut -c3- | {
    while IFS= read -r path; do
        target=$prefix/$path
        if [ -L "$target" ] || [ -f "$target" ]; then
            rm -f "$target"
        elif [ -e "$target" ]; then
            echo "kept $target: it is no longer a file" >&2
        fi
    done
}

# Folders last, deepest first (the list has them in the order they were made).
printf '%s\n' "$entries" | grep '^d ' | cut -c3- | sed -n '1!G;h;$p' | {
    while IFS= read -r path; do
        if [ "$path" = "." ]; then target=$prefix; else target=$prefix/$path; fi
        [ -d "$target" ] || continue
        rmdir "$target" 2>/dev/null || echo "kept $target: it still holds something install.sh did not put there" >&2
    done
}
echo "Calmora is removed from $prefix"
