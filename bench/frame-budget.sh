#!/usr/bin/env bash
# The frame budget: the headless run of the busiest level (with a 10-minute soak), the NPC
# scaling arena, the windowed run under a virtual display beside a bare raylib loop, and the
# windowed start-up of fresh processes.
set -euo pipefail
cd "$(dirname "$0")/.."
echo "cores: $(nproc)"
dotnet build -c Release bench/Vaultbreak.Bench -v q -nologo
run() { dotnet run -c Release --project bench/Vaultbreak.Bench --no-build -- "$@"; }
run frame-headless "$@"
run frame-scaling
if [ -n "${DISPLAY:-}" ]; then run frame-windowed; run startup
else
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vaultbreak.Bench --no-build -- frame-windowed 2>&1 | grep -v '^INFO:'
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vaultbreak.Bench --no-build -- startup 2>&1 | grep -v '^INFO:'
fi
