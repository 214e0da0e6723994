#!/usr/bin/env bash
# Cuts the UI fonts in assets/fonts/ from Debian's Noto fonts.
#
# Each font keeps only the characters the language table uses, plus digits,
# Latin letters (ASCII, Latin-1, Latin Extended-A and Vietnamese) and common
# punctuation, so the shipped files stay small. Every OpenType layout feature
# is kept: Arabic joining, Devanagari conjuncts and matra reordering, Thai mark
# placement and the CJK locale forms all depend on them.
#
# Run from anywhere: tools/make-fonts.sh. Re-run after changing
# assets/data/LanguageData.json, then commit the files in assets/fonts/.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/fonts"
table="$root/assets/data/LanguageData.json"
python=/usr/bin/python3
truetype=/usr/share/fonts/truetype/noto
opentype=/usr/share/fonts/opentype/noto

need=()
[ -f "$truetype/NotoSans-Bold.ttf" ] || need+=(fonts-noto-core)
[ -f "$opentype/NotoSansCJK-Bold.ttc" ] || need+=(fonts-noto-cjk)
"$python" -c 'import fontTools.subset' 2>/dev/null || need+=(python3-fonttools)
if [ "${#need[@]}" -gt 0 ]; then
    echo "installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}"
fi

mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The characters to keep: everything in the language table plus a fixed base set.
"$python" - "$table" "$work/text.txt" <<'PY'
import json, sys

with open(sys.argv[1], encoding="utf-8") as f:
    table = json.load(f)
chars = set()
for language in table["languages"]:
    for value in language.values():
        chars.update(value)

def span(first, last):
    return {chr(c) for c in range(first, last + 1)}

base = set()
base |= span(0x20, 0x7E)          # ASCII: digits, A-Z a-z, punctuation
base |= span(0xA0, 0xFF)          # Latin-1 letters and signs
base |= span(0x100, 0x17F)        # Latin Extended-A (Turkish, Central European)
base |= set("ƠơƯư")               # Vietnamese horns
base |= span(0x1EA0, 0x1EF9)      # Vietnamese precomposed letters
base |= set("\u0300\u0301\u0303\u0309\u0323")   # Vietnamese combining tones
base |= span(0x400, 0x45F)        # basic Cyrillic
base |= span(0x2010, 0x2027) | span(0x2030, 0x203A) | {"\u202F", "\u2044", "\u20AC", "\u2122"}
base |= span(0x660, 0x669) | {"\u060C", "\u061B", "\u061F", "\u066A", "\u066B", "\u066C"}  # Arabic digits, punctuation
base |= {"\u0964", "\u0965"}      # Devanagari danda
base |= span(0xE01, 0xE5B)        # all of Thai: shaping splits SARA AM into NIKHAHIT + SARA AA
base |= {"\u25CC"}                # dotted circle, shown for a mark without its letter
base |= span(0x3000, 0x3011) | span(0xFF01, 0xFF5E)   # CJK punctuation and full-width forms
chars |= base
chars.discard("\n")
with open(sys.argv[2], "w", encoding="utf-8") as f:
    f.write("".join(sorted(chars)))
PY

# Extract the Simplified Chinese face of the CJK collection; Japanese and Korean
# text reach their own glyph forms from the same face through its locale feature.
"$python" - "$opentype/NotoSansCJK-Bold.ttc" "$work/NotoSansCJKsc-Bold.otf" <<'PY'
import sys
from fontTools.ttLib import TTCollection

collection = TTCollection(sys.argv[1])
for font in collection.fonts:
    if font["name"].getDebugName(4) == "Noto Sans CJK SC Bold":
        font.recalcTimestamp = False
        font.save(sys.argv[2])
        break
else:
    sys.exit("Noto Sans CJK SC Bold not found in " + sys.argv[1])
PY

subset() {
    local source="$1" target="$2"
    "$python" -m fontTools.subset "$source" \
        --text-file="$work/text.txt" \
        --layout-features='*' \
        --no-glyph-names \
        --drop-tables+=DSIG \
        --name-IDs='*' \
        --output-file="$out/$target"
    echo "$target: $(stat -c %s "$out/$target") bytes"
}

subset "$truetype/NotoSans-Bold.ttf" NotoSans-Bold.ttf
subset "$truetype/NotoSansArabic-Bold.ttf" NotoSansArabic-Bold.ttf
subset "$truetype/NotoSansDevanagari-Bold.ttf" NotoSansDevanagari-Bold.ttf
subset "$truetype/NotoSansThai-Bold.ttf" NotoSansThai-Bold.ttf
subset "$work/NotoSansCJKsc-Bold.otf" NotoSansCJKsc-Bold.otf

# The licence text, as Debian ships it in the package's copyright file, after
# the copyright notices of the shipped fonts.
"$python" - /usr/share/doc/fonts-noto-cjk/copyright "$out/OFL.txt" "$out"/*.ttf "$out"/*.otf <<'PY'
import os, sys
from fontTools.ttLib import TTFont

lines = open(sys.argv[1], encoding="utf-8").read().splitlines()
start = next(i for i, line in enumerate(lines)
             if line.strip() in ("License: SIL-1.1", "License: OFL-1.1") and i + 1 < len(lines) and lines[i + 1].startswith(" "))
body = []
for line in lines[start + 1:]:
    if not line.startswith(" "):
        break
    text = line[1:]
    body.append("" if text == "." else text)
header = []
for path in sorted(sys.argv[3:]):
    notice = TTFont(path)["name"].getDebugName(0)
    header.append(os.path.basename(path) + ": " + notice)
header += ["", "These fonts are licensed under the SIL Open Font License, Version 1.1:", ""]
with open(sys.argv[2], "w", encoding="utf-8") as f:
    f.write("\n".join(header + body).rstrip() + "\n")
PY
echo "OFL.txt written"
