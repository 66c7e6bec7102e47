#!/usr/bin/env bash
# Builds the game and attacks it from outside: bad command lines, broken saves, broken content, a full disk,
# stop signals and a few hundred kill -9 during play. Prints a table of cases tried, held and failed.
# Usage: tools/attack.sh [--kills N] [--seed N] [--only kill|save|content|args|disk]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/src/SnackStack" -c Release -nologo -v q >/dev/null
dotnet run -c Release --project "$root/tools/Attack" -- --game "$root/src/SnackStack/bin/Release/net10.0/snackstack" "$@"
