#!/usr/bin/env bash
# Runs every test: the headless suites directly, the desktop suite under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build LiveWallpaper.sln -c Release -nologo -v quiet
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test LiveWallpaper.sln -c Release --no-build -nologo -v quiet
else
  dotnet test LiveWallpaper.sln -c Release --no-build -nologo -v quiet
fi
