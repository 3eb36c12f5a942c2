#!/usr/bin/env bash
# Sets up and runs the sample themes in a window: installs the missing Debian packages (see
# tools/install-deps.sh), builds the program (the build packs samples/ into themes/ next to it),
# then starts `livewallpaper run` with any arguments given here, for instance:
#   ./run.sh                       the first sample theme; Tab cycles the themes, Esc quits
#   ./run.sh --shortname orbits --touch-vfx --background-vfx
#   ./run.sh --headless --frames 300
# Without a display (a server, CI) the window opens on a virtual one under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")"

tools/install-deps.sh
echo "run.sh: building (the first build restores packages and takes a minute or so)" >&2
if ! build_log=$(dotnet build src/App/App.csproj -c Release -nologo -v quiet 2>&1); then
  echo "$build_log" >&2
  exit 1
fi
app=src/App/bin/Release/net10.0/livewallpaper.dll

headless=no
for arg in "$@"; do
  case "$arg" in
    --headless|pack|check|themes|--help|-h|-\?) headless=yes ;;
  esac
done
# Subcommands other than run pass straight through: ./run.sh themes, ./run.sh check FILE.
case "${1:-}" in
  pack|check|themes) exec dotnet "$app" "$@" ;;
esac

if [ "$headless" = no ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "run.sh: no display here; the window opens on a virtual display (xvfb-run). Add --screenshot FILE to see a picture." >&2
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$app" run "$@"
fi
exec dotnet "$app" run "$@"
