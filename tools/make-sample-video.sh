#!/usr/bin/env bash
# Makes the video of the "reel" sample theme, OUT_FILE (the build passes themes/reel.mp4, next to the
# package, where the host looks for <shortname>.mp4): 6 seconds of ffmpeg's own moving test pattern,
# 480 x 270 at 30 frames a second, H.264 (MPEG-4 part 2 where this ffmpeg has no H.264 encoder),
# about 0.2 MB. Nothing is downloaded; the pattern is computed by ffmpeg.
# Without ffmpeg it says so and succeeds: the theme then runs without its video.
set -euo pipefail

if [ $# -ne 1 ]; then
  echo "usage: $0 OUT_FILE" >&2
  exit 2
fi
out=$1

if ! command -v ffmpeg >/dev/null 2>&1; then
  echo "make-sample-video: ffmpeg is not installed, so the 'reel' sample theme has no video ($out not made); install the 'ffmpeg' package (tools/install-deps.sh) and build again" >&2
  exit 0
fi

mkdir -p "$(dirname "$out")"
partial="$out.partial.mp4"
rm -f "$partial"
pattern="testsrc2=size=480x270:rate=30:duration=6"
codec=(-c:v libx264 -preset veryfast -crf 30 -pix_fmt yuv420p)
if ! ffmpeg -hide_banner -encoders 2>/dev/null | grep -q ' libx264 '; then
  codec=(-c:v mpeg4 -q:v 6 -pix_fmt yuv420p)
fi
# -nostdin: the build's standard input is not ours to read.
if ! ffmpeg -nostdin -hide_banner -loglevel error -y -f lavfi -i "$pattern" "${codec[@]}" -an "$partial"; then
  rm -f "$partial"
  echo "make-sample-video: ffmpeg could not make $out; the 'reel' sample theme runs without its video" >&2
  exit 0
fi
mv -f "$partial" "$out"
echo "make-sample-video: wrote $out"
