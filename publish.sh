#!/usr/bin/env bash
# Builds the packages a player downloads, into dist/: ./publish.sh [VERSION]
#   TorqueDash-VERSION-linux-x64.tar.gz, -linux-arm64.tar.gz   folder with torquedash, a .desktop file and the icon
#   TorqueDash-VERSION-win-x64.zip                               folder with TorqueDash.exe (carrying the icon)
#   TorqueDash-VERSION-osx-arm64.zip, -osx-x64.zip               TorqueDash.app
# Each is self-contained (the .NET runtime inside, nothing to install), compiled ahead of time (ReadyToRun,
# for a quicker start) and holds the content and raylib's native library for its platform. VERSION defaults to the one in Directory.Build.props. TD_PUBLISH_RIDS
# picks some of the platforms, e.g. TD_PUBLISH_RIDS=linux-x64 ./publish.sh.
set -euo pipefail
cd "$(dirname "$0")"

version=${1:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)}
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
    echo "publish.sh: VERSION must look like 1.2.3 or 1.2.3-beta.1, got '$version'" >&2
    exit 2
fi

read -r -a rids <<< "${TD_PUBLISH_RIDS:-linux-x64 linux-arm64 win-x64 osx-arm64 osx-x64}"
work=build/publish
rm -rf "$work"
mkdir -p "$work" dist
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

python3 packaging/make_icon.py --ico "$work/TorqueDash.ico"
python3 packaging/make_icon.py --icns "$work/TorqueDash.icns"

for rid in "${rids[@]}"; do
    name=TorqueDash-$version-$rid
    app=$work/$rid/app
    echo "publish.sh: $name"
    # a build folder per platform, so the developer's own bin/ and obj/ stay as they are
    TD_BUILD_DIR=$PWD/$work/$rid/build dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true \
        -p:Version="$version" -p:PublishReadyToRun=true -p:TorqueDashPackage=true -p:TorqueDashIcon="$PWD/$work/TorqueDash.ico" \
        -p:DebugType=none -p:GenerateDocumentationFile=false -o "$app" --nologo -v quiet
    rm -f "$app"/*.pdb "$app"/*.xml

    case $rid in
    linux-*)
        root=$work/$rid/$name
        mv "$app" "$root"
        cp packaging/linux/torquedash.desktop packaging/linux/install-desktop-entry.sh "$root/"
        cp content/icon.png "$root/torquedash.png"
        rm -f "dist/$name.tar.gz"
        tar -C "$work/$rid" -czf "dist/$name.tar.gz" "$name"
        ;;
    win-*)
        root=$work/$rid/$name
        mv "$app" "$root"
        mv "$root/torquedash.exe" "$root/TorqueDash.exe"
        rm -f "dist/$name.zip"
        python3 packaging/zipdir.py "dist/$name.zip" "$root"
        ;;
    osx-*)
        bundle=$work/$rid/$name/TorqueDash.app/Contents
        mkdir -p "$bundle/Resources"
        mv "$app" "$bundle/MacOS"
        cp "$work/TorqueDash.icns" "$bundle/Resources/TorqueDash.icns"
        sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$bundle/Info.plist"
        rm -f "dist/$name.zip"
        python3 packaging/zipdir.py "dist/$name.zip" "$work/$rid/$name/TorqueDash.app"
        ;;
    esac
done

ls -l dist/TorqueDash-"$version"-*
