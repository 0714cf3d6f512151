#!/bin/sh
# The configuration server under load against a bare minimal endpoint, in one run; extra arguments go to
# the runner (--clients 64 --requests 400000 --processes 4 --attack-requests 1500000 --out FILE).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
dotnet build "$repo/tools/Plumfield.ConfigServer" -c Release -warnaserror -v q -nologo
dotnet build "$here" -c Release -warnaserror -v q -nologo
uptime
dotnet "$here/bin/Release/net10.0/ServerLoad.dll" run \
    --config-server "$repo/tools/Plumfield.ConfigServer/bin/Release/net10.0/Plumfield.ConfigServer.dll" \
    --root "$repo/tools/Plumfield.ConfigServer/content" "$@"
uptime
