#!/usr/bin/env bash
# Writes docs/dependency-graph.md: the dependencies between the folders of the compiled assemblies.
# Builds the solution first (Release), then reads the four assemblies of the system.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build LiveWallpaper.sln -c Release -nologo -v quiet
bin=bin/Release/net10.0
dotnet tools/FolderGraph/$bin/folder-graph.dll --out docs/dependency-graph.md \
  src/Engine/$bin/LiveWallpaper.Engine.dll \
  src/Engine.Desktop/$bin/LiveWallpaper.Engine.Desktop.dll \
  src/Wallpaper/$bin/LiveWallpaper.Wallpaper.dll \
  src/App/$bin/livewallpaper.dll
