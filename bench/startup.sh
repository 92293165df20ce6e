#!/usr/bin/env bash
# Start-up to an interactive "MainMenu_", headless and in a window (Xvfb when there is no
# display), for a fresh install (shipped pack only) and for five cached packs of 200 songs of
# 30 s, each beside its floor (the same executable reading the same bytes and exiting).
#   bench/startup.sh [RUNS]        (default 7 runs per cell after one warm-up)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-7}"
dotnet build src/Kuvimo.Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/Kuvimo.Benchmarks -c Release -v quiet -nologo >/dev/null
run=(dotnet bench/Kuvimo.Benchmarks/bin/Release/net10.0/Kuvimo.Benchmarks.dll startup --runs "$runs")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" --modes headless,windowed
else
  "${run[@]}"
fi
