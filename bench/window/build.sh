#!/usr/bin/env bash
# Builds the yardstick window both ways, to be paired with the game built the same way:
#   bench/window/EmptyWindow/bin/Release/net10.0/EmptyWindow   JIT, as `dotnet run` and the tests build the game
#   bench/window/EmptyWindow/bin/aot/EmptyWindow               compiled ahead of time (NativeAOT), as the Linux
#                                                              release is; needs clang and zlib1g-dev
set -euo pipefail
cd "$(dirname "$0")/EmptyWindow"
dotnet build -nologo -v quiet -c Release
dotnet publish -nologo -v quiet -c Release -r linux-x64 -p:PublishAot=true -p:DebugType=none -p:DebugSymbols=false -o bin/aot
