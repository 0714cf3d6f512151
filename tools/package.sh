#!/usr/bin/env bash
# Builds what a player downloads, self-contained (no .NET needed on the player's machine):
#   bash tools/package.sh [RID...]      RIDs: linux-x64 win-x64 osx-x64 osx-arm64 (none: all four)
# writes dist/plumfield-<version>-<rid>.tar.gz (Linux) or .zip (Windows, macOS) and prints their sizes.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

all_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")
for rid in "${rids[@]}"; do
    case " ${all_rids[*]} " in
        *" $rid "*) ;;
        *) echo "package.sh: unknown RID $rid; known: ${all_rids[*]}" >&2; exit 2 ;;
    esac
done

version=$(python3 -c 'import sys, xml.etree.ElementTree as E; print(E.parse(sys.argv[1]).getroot().findtext("PropertyGroup/Version"))' Directory.Build.props)
[ -n "$version" ] && [ "$version" != None ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
bundle_id=com.plumfield.game

dist="$root/dist"
build="$dist/.build"   # publish output and intermediates, apart from the developers' bin/ and obj/
mkdir -p "$dist" "$build"

# The icon files, painted by the game's own painter.
icons="$build/icons"
dotnet run --project tools/Plumfield.Icons -c Release -- "$icons" >/dev/null

# Archives hold files in name order with neutral owners, so the same build gives the same listing.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
make_tar() { # DIR-IN-STAGE ARCHIVE
    tar -C "$2" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$3" "$1"
}
make_zip() { # STAGE ARCHIVE ENTRY
    rm -f "$2"
    (cd "$1" && find "$3" -exec touch -h -d "@$stamp" {} + && find "$3" | LC_ALL=C sort | zip -q -X -y -9 "$2" -@)
}

publish() { # RID OUT [extra properties...]
    local rid=$1 out=$2
    shift 2
    rm -rf "$out"
    local log="$build/publish-$rid.log"
    # ReadyToRun where the SDK's compiler can target the system from here; plain IL otherwise.
    if dotnet publish src/Plumfield -c Release -r "$rid" --self-contained --artifacts-path "$build/artifacts" -o "$out" "$@" >"$log" 2>&1; then
        compiled="ReadyToRun"
    elif grep -qiE "readytorun|crossgen|NETSDK1094|NETSDK1095" "$log"; then
        echo "  ReadyToRun is not available for $rid here (see $log); building plain IL"
        rm -rf "$out"
        dotnet publish src/Plumfield -c Release -r "$rid" --self-contained --artifacts-path "$build/artifacts" -o "$out" \
            -p:PlumfieldReadyToRun=false "$@" >"$log" 2>&1 || { cat "$log"; echo "package.sh: publish failed for $rid" >&2; exit 1; }
        compiled="IL"
    else
        cat "$log"
        echo "package.sh: publish failed for $rid" >&2
        exit 1
    fi
}

info_plist() { # FILE
    cat >"$1" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleDevelopmentRegion</key>
    <string>en</string>
    <key>CFBundleDisplayName</key>
    <string>Plumfield</string>
    <key>CFBundleExecutable</key>
    <string>Plumfield</string>
    <key>CFBundleIconFile</key>
    <string>Plumfield.icns</string>
    <key>CFBundleIdentifier</key>
    <string>$bundle_id</string>
    <key>CFBundleInfoDictionaryVersion</key>
    <string>6.0</string>
    <key>CFBundleName</key>
    <string>Plumfield</string>
    <key>CFBundlePackageType</key>
    <string>APPL</string>
    <key>CFBundleShortVersionString</key>
    <string>$version</string>
    <key>CFBundleVersion</key>
    <string>$version</string>
    <key>LSApplicationCategoryType</key>
    <string>public.app-category.casual-games</string>
    <key>NSHighResolutionCapable</key>
    <true/>
</dict>
</plist>
EOF
}

summary=()
for rid in "${rids[@]}"; do
    start=$SECONDS
    name="plumfield-$version-$rid"
    stage="$build/stage-$rid"
    rm -rf "$stage"
    mkdir -p "$stage"
    case "$rid" in
        linux-*)
            folder="$stage/$name"
            publish "$rid" "$folder/game"
            cp tools/packaging/linux/plumfield "$folder/plumfield"
            chmod 755 "$folder/plumfield"
            cp tools/packaging/linux/plumfield.desktop "$folder/plumfield.desktop"
            cp "$icons/plumfield.png" "$folder/plumfield.png"
            archive="$dist/$name.tar.gz"
            make_tar "$name" "$stage" "$archive"
            ;;
        win-*)
            folder="$stage/$name"
            # The icon goes into the executable's resources; a windowed program opens no console beside the game.
            publish "$rid" "$folder" -p:PlumfieldWindowsIcon="$icons/plumfield.ico"
            archive="$dist/$name.zip"
            make_zip "$stage" "$archive" "$name"
            ;;
        osx-*)
            app="$stage/Plumfield.app"
            publish "$rid" "$app/Contents/MacOS"
            mkdir -p "$app/Contents/Resources"
            cp "$icons/plumfield.icns" "$app/Contents/Resources/Plumfield.icns"
            info_plist "$app/Contents/Info.plist"
            printf 'APPL????' >"$app/Contents/PkgInfo"
            archive="$dist/$name.zip"
            make_zip "$stage" "$archive" "Plumfield.app"
            ;;
    esac
    packed=$(stat -c %s "$archive")
    unpacked=$(du -sb "$stage" | cut -f1)
    summary+=("$(printf '%-40s %8.1f MB packed %8.1f MB unpacked  %-10s %3d s' "$(basename "$archive")" \
        "$(echo "$packed / 1048576" | bc -l)" "$(echo "$unpacked / 1048576" | bc -l)" "$compiled" $((SECONDS - start)))")
    echo "${summary[-1]}"
done
echo "Packages in $dist:"
printf '  %s\n' "${summary[@]}"
