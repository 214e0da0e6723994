#!/usr/bin/env bash
# Draws the game's icon into packaging/icons/: the hicolor PNGs (16 to 512 pixels) for the
# Linux desktop entry, calmora.ico for the Windows executable and calmora.icns for the macOS
# app bundle. Every size is drawn by the game's own icon art (UiArt.AppIcon), none is scaled.
#
# Run from anywhere: tools/make-icons.sh. Re-run after changing the icon art, then commit the
# files in packaging/icons/; a test fails while they differ from what the art draws.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/packaging/icons"
rm -rf "$out"
mkdir -p "$out"
dotnet run --project "$root/tools/Calmora.IconMaker" -c Release -- "$out"
