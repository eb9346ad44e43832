#!/usr/bin/env bash
# The result screen's benchmark, side by side: PNG snapshot, GIF encoders (ours, ImageSharp, ffmpeg) on the same
# recorded frames, and the recording's capture rate. Installs Debian's ffmpeg when it is missing.
set -euo pipefail
cd "$(dirname "$0")/../.."
if ! command -v ffmpeg >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends ffmpeg >/dev/null
fi
dotnet run -c Release --project bench/Results.Bench -- "$@"
