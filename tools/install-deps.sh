#!/usr/bin/env bash
# Installs the Debian packages the player and its tests need, only those that are missing:
# a virtual display (xvfb, xauth), Mesa's OpenGL (the window and the GL tests), ffmpeg (theme
# videos), a DejaVu font (text labels), fontconfig (finds fonts for characters DejaVu lacks) and a
# CJK font (Chinese, Japanese and Korean dates and labels; the text tests draw Japanese).
# Safe to run again: it does nothing when all are there.
set -euo pipefail

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
found_gl=no
for dir in /usr/lib/x86_64-linux-gnu /usr/lib/aarch64-linux-gnu /usr/lib64 /usr/lib; do
  if [ -e "$dir/libGL.so.1" ] && { [ -e "$dir/dri/swrast_dri.so" ] || [ -e "$dir/dri/llvmpipe_dri.so" ] || [ -e "$dir/dri/kms_swrast_dri.so" ]; }; then
    found_gl=yes
  fi
done
[ "$found_gl" = yes ] || need+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
if ! { command -v fc-list >/dev/null 2>&1 && fc-list 2>/dev/null | grep -qi dejavu; } && [ ! -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ]; then
  need+=(fonts-dejavu-core)
fi

command -v fc-list >/dev/null 2>&1 || need+=(fontconfig)
if ! { command -v fc-list >/dev/null 2>&1 && [ -n "$(fc-list :lang=ja file 2>/dev/null)" ]; }; then
  need+=(fonts-noto-cjk)
fi

if [ ${#need[@]} -eq 0 ]; then
  exit 0
fi

echo "installing: ${need[*]}"
if [ "$(id -u)" -eq 0 ]; then
  sudo=()
elif command -v sudo >/dev/null 2>&1; then
  sudo=(sudo)
else
  echo "error: these Debian packages are missing and neither root nor sudo is available: ${need[*]}" >&2
  exit 1
fi
export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -qq
"${sudo[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
