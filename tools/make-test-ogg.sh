#!/usr/bin/env bash
# Encodes the OGG Vorbis sounds the tests decode, in tests/Calmora.Tests/Fixtures/:
#   tone.ogg            0.2 s of a 440 Hz sine, stereo, 22050 Hz
#   three-channels.ogg  0.05 s of the same tone in three channels (a layout the game cannot play)
#
# Run from anywhere: tools/make-test-ogg.sh, then commit the files it wrote.
# Installs sox with its format handlers (for Vorbis) when they are missing.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/tests/Calmora.Tests/Fixtures"

formats="$(sox --help-format vorbis 2>/dev/null || true)"
if [[ "$formats" != *"Writes:"* ]]; then
    echo "installing sox libsox-fmt-all"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq sox libsox-fmt-all
fi

mkdir -p "$out"
# Half amplitude so the encoded samples stay clear of clipping; lowest quality keeps the files small.
sox -n -r 22050 -c 2 -C -1 "$out/tone.ogg" synth 0.2 sine 440 vol 0.5
sox -n -r 22050 -c 3 -C -1 "$out/three-channels.ogg" synth 0.05 sine 440 vol 0.5
ls -l "$out"/tone.ogg "$out"/three-channels.ogg
