#!/usr/bin/env bash
# Plays the levels with the autoplayer on many seeds at once, headless, and writes a report folder with a
# table per level and charts of money and orders over time.
# Usage: tools/balance.sh [--seeds N|A-B] [--levels A-B] [--jobs N] [--max-minutes M] [--out DIR]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/tools/Balance" -c Release -nologo -v q >/dev/null
exec dotnet "$root/tools/Balance/bin/Release/net10.0/snackstack-balance.dll" "$@"
