#!/usr/bin/env bash
# Writes the game's clips as WAV into a folder and prints their levels and spectrograms (needs sox).
set -euo pipefail
out="${1:-/tmp/banqi-sounds}"
cd "$(dirname "$0")/../../.."
BANQI_SOUND_DUMP="$out" dotnet test tests/Banqi.Tests --filter "FullyQualifiedName~SoundClipTests.Dump_clips_as_wav" >/dev/null
for f in "$out"/*.wav; do
  echo "== $(basename "$f")"
  sox "$f" -n stat 2>&1 | grep -E "Length|Maximum amplitude|Minimum amplitude|RMS +amplitude|Rough"
  sox "$f" -n spectrogram -o "${f%.wav}.png"
done
echo "Spectrograms written next to the WAV files in $out"
