#!/usr/bin/env bash
# Makes Brimble's installable builds: for each system, one self-contained folder (the .NET
# runtime inside, no SDK needed to play) with the program compiled ahead of time (ReadyToRun),
# the game's data, fonts, icon, desktop entry and shell completion beside it.
#
#   tools/publish.sh [--out DIR] [RID...]
#
# RIDs default to linux-x64 win-x64 osx-arm64; each folder is DIR/<RID> (DIR defaults to
# artifacts/publish). The intermediate files stay in artifacts/build, so a second run only
# rebuilds what changed. Each folder is checked for the program, raylib's and SQLite's native
# libraries for its system, the data and the icon before the script says it is done.
set -euo pipefail
cd "$(dirname "$0")/.."

out=artifacts/publish
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$2"; shift 2 ;;
        --out=*) out="${1#--out=}"; shift ;;
        -h|--help) sed -n '2,11s/^# \{0,1\}//p' "$0"; exit 0 ;;
        -*) echo "publish.sh: unknown option $1" >&2; exit 2 ;;
        *) rids+=("$1"); shift ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
    case "$rid" in
        win-*) program=Brimble.exe; raylib=raylib.dll; sqlite=e_sqlite3.dll ;;
        osx-*) program=Brimble; raylib=libraylib.dylib; sqlite=libe_sqlite3.dylib ;;
        linux-*) program=Brimble; raylib=libraylib.so; sqlite=libe_sqlite3.so ;;
        *) echo "publish.sh: $rid is not a system the game is built for (linux-*, win-*, osx-*)" >&2; exit 2 ;;
    esac
    folder="$out/$rid"
    rm -rf "$folder"
    dotnet publish src/Brimble.Desktop -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true --artifacts-path artifacts/build -o "$folder" -nologo -v quiet

    missing=()
    for file in "$program" Brimble.dll "$raylib" "$sqlite" assets/scene.json Fonts brimble.png brimble.desktop \
        install-desktop-entry.sh brimble-completion.bash; do
        [ -e "$folder/$file" ] || missing+=("$file")
    done
    if [ ${#missing[@]} -gt 0 ]; then
        echo "publish.sh: $folder lacks ${missing[*]}" >&2
        exit 1
    fi
    echo "$rid: $folder ($(du -sh "$folder" | cut -f1), raylib $raylib)"
done
