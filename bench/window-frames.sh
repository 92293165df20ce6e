#!/usr/bin/env bash
# Frame time of the first screen in a 540x960 window: 1,000 frames drawn as fast as they go
# (no vsync, no frame cap), after 30 warm-up frames. Uses Xvfb when there is no display.
# With --screens as second argument: the main menu, a story level, a category run, the
# two-player setup and the end screen in turn, each after 240 warm-up frames.
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-1000}"
extra=()
if [ "${2:-}" = "--screens" ]; then extra=(--bench-screens); fi
dotnet build src/Kuvimo.Desktop -c Release -v quiet -nologo >/dev/null
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run=(dotnet src/Kuvimo.Desktop/bin/Release/net10.0/Kuvimo.Desktop.dll --window 540x960 --bench-frames "$frames" --data-dir "$data" "${extra[@]}")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" 2>/dev/null
else
  "${run[@]}" 2>/dev/null
fi
