#!/usr/bin/env bash
# Builds the game's hot-update code and packs it as a resource package release for the content server.
#
#   scripts/pack-hotupdate.sh OUTPUT_ROOT SERVER_VER [STREAMING_ASSETS] [KEY_FILE] [STAMP]
#
# OUTPUT_ROOT is what the content server serves (the release lands in OUTPUT_ROOT/android/qv_SERVER_VER/);
# STREAMING_ASSETS, when given, receives the built-in version, manifest and list; KEY_FILE is the packer's
# signing key (made on first use; the client must trust its public key, `packer key --key KEY_FILE`);
# STAMP names the build on the game's screen and in its log.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ $# -lt 2 ]; then
  sed -n '2,10p' "$0" >&2
  exit 2
fi

output=$1
server_ver=$2
streaming=${3:-}
key=${4:-}
stamp=${5:-}

build_args=(build src/HotUpdate/HotUpdate.csproj -c Release -nologo -v q -clp:ErrorsOnly)
if [ -n "$stamp" ]; then build_args+=("-p:HotBuildStamp=$stamp"); fi
dotnet "${build_args[@]}"

pack_args=(build --content src/HotUpdate/bin/Release/hot-content --output "$output" --server-ver "$server_ver")
if [ -n "$streaming" ]; then pack_args+=(--streaming-assets "$streaming"); fi
if [ -n "$key" ]; then pack_args+=(--key "$key"); fi
dotnet run --project src/Packer -c Release --no-launch-profile -- "${pack_args[@]}"
