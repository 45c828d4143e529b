#!/usr/bin/env bash
# Starts the cloud service on its own (chat, gifts, backups for several games). It listens on
# loopback (http://127.0.0.1:8787) unless --url says otherwise and keeps its data in SQLite
# (--db FILE, default: Cloud/cloud.db of the Farhollow data folder) or, with
# FARHOLLOW_CLOUD_POSTGRES set to a connection string, in PostgreSQL.
# Operator commands:  scripts/cloud.sh admin grant USERID AMOUNT | admin rooms | admin backups
# (they need FARHOLLOW_CLOUD_ADMIN_KEY, the same value the service was started with).
set -euo pipefail
cd "$(dirname "$0")/.."
dll=src/Farhollow.Cloud/bin/Release/net10.0/Farhollow.Cloud.dll
[ -f "$dll" ] || dotnet build src/Farhollow.Cloud -c Release -v quiet -nologo >/dev/null
exec dotnet "$dll" "$@"
