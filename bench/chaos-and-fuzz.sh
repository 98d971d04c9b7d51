#!/bin/sh
# The game server's chaos and fuzz runs at full size, through the same tests CI runs small:
# 500 phones at 30 Hz for 10 s with a tenth killed and rejoined mid-window, and 124,000 fuzzed frames.
set -e
cd "$(dirname "$0")/.."
MARQUEE_CHAOS_PHONES=${MARQUEE_CHAOS_PHONES:-500} MARQUEE_CHAOS_SECONDS=${MARQUEE_CHAOS_SECONDS:-10} MARQUEE_FUZZ_FRAMES=${MARQUEE_FUZZ_FRAMES:-124000} \
  dotnet test tests/Marquee.Services.Tests --filter "FullyQualifiedName~GameServerChaosTests"
