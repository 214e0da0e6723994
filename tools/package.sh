#!/usr/bin/env bash
# Builds the downloads a player unpacks and starts without a .NET SDK, one archive a platform:
#
#   dist/calmora-VERSION-linux-x64.tar.gz   calmora, its libraries, assets and licences, with the
#                                           desktop entry, icons, metainfo and install.sh
#   dist/calmora-VERSION-win-x64.zip        Calmora.exe (with the game's icon) and the same files
#   dist/calmora-VERSION-osx-arm64.zip      Calmora.app (Info.plist, calmora.icns)
#   dist/calmora-VERSION-PLATFORM-symbols.* the debug files (.pdb) of each build, which the
#                                           players' archives leave out
#   dist/calmora-VERSION-screenshot.png     the metainfo's screenshot, taken with the game's
#                                           own --capture (with linux-x64)
#
# Usage: tools/package.sh [--dist DIR] [PLATFORM ...]
#   PLATFORM is linux-x64, win-x64 or osx-arm64; without one, all three are built.
#   --dist DIR puts the archives in DIR instead of dist/.
#
# VERSION is <Version> of Directory.Build.props. Each platform is published self-contained,
# trimmed and compiled ahead of time by `dotnet publish` (see src/Calmora.Desktop/Calmora.Desktop.csproj); the build
# files go to out/package/, apart from the plain build's bin/ and obj/. The first build of a
# platform fetches its runtime pack from NuGet; without it the script stops with exit code 3.
# The screenshot needs xvfb-run (Debian's xvfb).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
project="$root/src/Calmora.Desktop/Calmora.Desktop.csproj"
packaging="$root/packaging"
work="$root/out/package"
dist="$root/dist"
app_id=com.calmora.game
all=(linux-x64 win-x64 osx-arm64)

fail() {
    echo "package.sh: $*" >&2
    exit 2
}

platforms=()
while [ $# -gt 0 ]; do
    case "$1" in
        --dist)
            [ $# -ge 2 ] || fail "--dist needs a folder"
            dist=$2
            shift 2
            ;;
        --dist=*)
            dist=${1#--dist=}
            shift
            ;;
        -h | --help)
            sed -n '2,/^set -euo/p' "$0" | sed -e '$d' -e 's/^# \{0,1\}//'
            exit 0
            ;;
        linux-x64 | win-x64 | osx-arm64)
            platforms+=("$1")
            shift
            ;;
        *) fail "unknown platform or option '$1' (platforms: ${all[*]})" ;;
    esac
done
[ ${#platforms[@]} -gt 0 ] || platforms=("${all[@]}")
[ -n "$dist" ] || fail "--dist needs a folder"
mkdir -p "$dist"
dist="$(cd "$dist" && pwd)"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version="$(dotnet msbuild "$project" -getProperty:Version)"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]] ||
    fail "Directory.Build.props gives the version '$version', not one like 1.2.3"
# The release date is the last commit's, so that building the same commit again gives the same metadata.
date="$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)"

# The NuGet package folder and the restored package of a name, from the restore's own record.
assets_file="$work/build/obj/Calmora.Desktop/project.assets.json"
package_dir() {
    local name="$1" folder path
    folder="$(sed -n '/"packageFolders"/,/}/s/^ *"\(.*\)": {}.*/\1/p' "$assets_file" | head -n 1)"
    path="$(grep -io "\"path\": \"$name/[^\"]*\"" "$assets_file" | head -n 1 | sed 's/.*: "\(.*\)"/\1/')"
    [ -n "$folder" ] && [ -n "$path" ] || fail "the restore names no package $name"
    echo "${folder%/}/$path"
}
runtime_pack_dir() {
    local rid="$1" version folder
    version="$(grep -A1 "\"name\": \"Microsoft.NETCore.App.Runtime.$rid\"" "$assets_file" |
        sed -n 's/.*"version": "\[\([^,]*\),.*/\1/p' | head -n 1)"
    folder="$(sed -n '/"packageFolders"/,/}/s/^ *"\(.*\)": {}.*/\1/p' "$assets_file" | head -n 1)"
    [ -n "$version" ] || fail "the restore names no runtime pack for $rid"
    echo "${folder%/}/microsoft.netcore.app.runtime.$rid/$version"
}

# The licence texts of every part the build ships, with the index in packaging/licences.
copy_licences() {
    local rid="$1" to="$2" native
    case "$rid" in
        linux-*) native=linux ;;
        win-*) native=win32 ;;
        osx-*) native=macos ;;
    esac
    mkdir -p "$to"
    cp "$root/LICENSE" "$to/Calmora-LICENSE.txt"
    cp "$packaging/licences/README.txt" "$packaging/licences/MonoGame.txt" \
        "$packaging/licences/OpenAL-Soft-LGPL-2.txt" "$to/"
    local runtime
    runtime="$(runtime_pack_dir "$rid")"
    cp "$runtime/LICENSE.TXT" "$to/dotnet-LICENSE.txt"
    cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.txt"
    cp "$(package_dir monogame.library.sdl)/LICENSE.txt" "$to/SDL2.txt"
    cp "$(package_dir monogame.library.openal)/LICENSE" "$to/OpenAL-Soft.txt"
    cp "$(package_dir skiasharp)/LICENSE.txt" "$to/SkiaSharp.txt"
    cp "$(package_dir "skiasharp.nativeassets.$native")/THIRD-PARTY-NOTICES.txt" "$to/SkiaSharp-THIRD-PARTY-NOTICES.txt"
    cp "$(package_dir harfbuzzsharp)/LICENSE.txt" "$to/HarfBuzzSharp.txt"
    cp "$(package_dir "harfbuzzsharp.nativeassets.$native")/THIRD-PARTY-NOTICES.txt" "$to/HarfBuzzSharp-THIRD-PARTY-NOTICES.txt"
    cp "$(package_dir nvorbis)/LICENSE" "$to/NVorbis.txt"
    cp "$root/assets/fonts/OFL.txt" "$to/Noto-fonts-OFL.txt"
    chmod 644 "$to"/*
}

fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$1"; }

# Archives list their files by name, owned by no one in particular, dated by the release.
make_tar() {
    (cd "$1" && tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="$date 00:00Z" \
        -czf "$3" "$2")
}
make_zip() {
    rm -f "$3"
    (cd "$1" && find "$2" -exec touch -d "$date 00:00Z" {} + && find "$2" | LC_ALL=C sort | zip -q -X -y -@ "$3")
}

publish() {
    local rid="$1" out="$2" log="$work/publish-$1.log"
    echo "publishing $rid"
    rm -rf "$out"
    if ! dotnet publish "$project" -c Release -r "$rid" --artifacts-path "$work/build" -o "$out" \
        -v quiet -nologo >"$log" 2>&1; then
        cat "$log" >&2
        # NU1101-NU1103: a package or version not found; NU1301: no source answered.
        if grep -qE 'NU110[123]|NU1301' "$log"; then
            echo "package.sh: the $rid build cannot be restored: its runtime pack and libraries come from NuGet (or the local NuGet folder)" >&2
            exit 3
        fi
        fail "dotnet publish for $rid failed (log: $log)"
    fi
}

screenshot() {
    local exe="$1" to="$2" home
    command -v xvfb-run >/dev/null 2>&1 || fail "the screenshot needs xvfb-run (apt-get install xvfb)"
    home="$(mktemp -d)"
    # A level of the middle of the list, at twice the game's least size, in a fresh home.
    HOME="$home" ALSOFT_DRIVERS=null SDL_AUDIODRIVER=dummy \
        xvfb-run -a -s "-screen 0 1600x1600x24" \
        "$exe" --level 30 --size 720x1440 --frames 150 --capture "$to" --data-dir "$home/data" >/dev/null 2>&1 ||
        { rm -rf "$home"; fail "the screenshot run of $exe failed"; }
    rm -rf "$home"
}

# Publishes platform $1 and lays its build out in folder $3 of a fresh stage folder $2: the
# program renamed from $4 to $5, and the licences beside it.
stage_build() {
    local rid="$1" stage="$2" into="$3" from="$4" to="$5"
    publish "$rid" "$work/$rid/publish"
    rm -rf "$stage"
    mkdir -p "$into"
    cp -a "$work/$rid/publish/." "$into/"
    mv "$into/$from" "$into/$to"
    copy_licences "$rid" "$into/licences"
    pack_symbols "$rid" "$into"
}

# Moves the debug files out of build folder $2 into an archive of their own for platform $1,
# so that the players' archive holds none.
pack_symbols() {
    local rid="$1" from="$2" name="calmora-$version-$1-symbols" stage="$work/$1/symbols"
    rm -rf "$stage"
    mkdir -p "$stage/$name"
    find "$from" -type f -name '*.pdb' -exec mv {} "$stage/$name/" \;
    [ -n "$(ls -A "$stage/$name")" ] || return 0
    chmod 644 "$stage/$name"/*
    case "$rid" in
        linux-*) make_tar "$stage" "$name" "$dist/$name.tar.gz" ;;
        *) make_zip "$stage" "$name" "$dist/$name.zip" ;;
    esac
}

# Folders and programs (the files their owner may run) 755, other files 644.
set_modes() {
    find "$1" -type d -exec chmod 755 {} +
    find "$1" -type f ! -perm -u+x -exec chmod 644 {} +
    find "$1" -type f -perm -u+x -exec chmod 755 {} +
}

package_linux() {
    local rid=linux-x64 name="calmora-$version-linux-x64"
    local stage="$work/$rid/stage" dir
    dir="$stage/$name"
    stage_build "$rid" "$stage" "$dir" Calmora.Desktop calmora
    fill "$packaging/README.txt" >"$dir/README.txt"
    mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/icons"
    cp "$packaging/$app_id.desktop" "$dir/share/applications/"
    fill "$packaging/$app_id.metainfo.xml" | grep -v '^<!-- tools/package.sh' >"$dir/share/metainfo/$app_id.metainfo.xml"
    cp -r "$packaging/icons/hicolor" "$dir/share/icons/"
    install -m 755 "$packaging/install.sh" "$packaging/uninstall.sh" "$dir/"
    set_modes "$dir"
    screenshot "$dir/calmora" "$dist/calmora-$version-screenshot.png"
    make_tar "$stage" "$name" "$dist/$name.tar.gz"
}

package_windows() {
    local rid=win-x64 name="calmora-$version-win-x64"
    local stage="$work/$rid/stage" dir
    dir="$stage/$name"
    stage_build "$rid" "$stage" "$dir" Calmora.Desktop.exe Calmora.exe
    fill "$packaging/README.txt" | sed 's/$/\r/' >"$dir/README.txt"
    find "$dir" -type d -exec chmod 755 {} +
    find "$dir" -type f -exec chmod 644 {} +
    chmod 755 "$dir/Calmora.exe"
    make_zip "$stage" "$name" "$dist/$name.zip"
}

package_macos() {
    local rid=osx-arm64 name="calmora-$version-osx-arm64"
    local stage="$work/$rid/stage" app
    app="$stage/$name/Calmora.app"
    stage_build "$rid" "$stage" "$app/Contents/MacOS" Calmora.Desktop Calmora
    mkdir -p "$app/Contents/Resources"
    fill "$packaging/Info.plist" | grep -v '^<!-- The app bundle' >"$app/Contents/Info.plist"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    cp "$packaging/icons/calmora.icns" "$app/Contents/Resources/calmora.icns"
    fill "$packaging/README.txt" >"$stage/$name/README.txt"
    set_modes "$stage"
    chmod 755 "$app/Contents/MacOS/Calmora"
    make_zip "$stage" "$name" "$dist/$name.zip"
}

mkdir -p "$work"
for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64) package_linux ;;
        win-x64) package_windows ;;
        osx-arm64) package_macos ;;
    esac
done
for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64) file="$dist/calmora-$version-$rid.tar.gz" ;;
        *) file="$dist/calmora-$version-$rid.zip" ;;
    esac
    echo "$(du -h "$file" | cut -f1)	$file"
done
