#!/usr/bin/env bash
# Creates an account in a data folder's embedded backend and leaves it signed in, as after an earlier
# launch, so that `./run --data-dir DIR` then goes straight home:
#   scripts/sign-up-account.sh DIR [EMAIL] [PASSWORD]
set -euo pipefail
cd "$(dirname "$0")/.."
dir=${1:?usage: scripts/sign-up-account.sh DIR [EMAIL] [PASSWORD]}
email=${2:-decorator@example.com}
password=${3:-balloons-and-bows}
dotnet build bench/Velmora.Bench/Velmora.Bench.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
dotnet bench/Velmora.Bench/bin/Release/net10.0/Velmora.Bench.dll sign-up "$dir" "$email" "$password"
