#!/usr/bin/env bash
# Runs every test on this machine, a fresh one included: installs the Debian packages the suites
# need when they are missing (tools/install-deps.sh: a virtual display, Mesa's OpenGL, ffmpeg, a
# font), builds everything, then runs every suite, the desktop one under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
dotnet build LiveWallpaper.sln -c Release -nologo -v quiet
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test LiveWallpaper.sln -c Release --no-build -nologo -v quiet
else
  dotnet test LiveWallpaper.sln -c Release --no-build -nologo -v quiet
fi
