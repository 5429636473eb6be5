#!/usr/bin/env bash
# Checks the packages publish.sh made: packaging/check-packages.sh [VERSION]
# 1. Each package holds its executable, raylib's native library and the content folder.
# 2. The linux-x64 package runs from an unpacked folder under Xvfb with no .NET in sight (no dotnet on PATH,
#    no DOTNET_ROOT, a fresh HOME): it prints its version, reaches the title and writes a picture that is not blank,
#    and keeps its save and log in the user's data folder.
# 3. The package and a build from the sources (dotnet run) find each other's progress in that folder.
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)}
work=$(mktemp -d /tmp/torquedash-packages.XXXXXX)
xvfb_pid=""
cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT INT TERM
failed=0
fail() {
    echo "check-packages: FAIL: $*" >&2
    failed=1
}

# package, folder inside it, executable, native library (empty: the Raylib-cs package carries none for it)
checks=(
    "linux-x64.tar.gz|TorqueDash-$version-linux-x64|torquedash|libraylib.so"
    "linux-arm64.tar.gz|TorqueDash-$version-linux-arm64|torquedash|"
    "win-x64.zip|TorqueDash-$version-win-x64|TorqueDash.exe|raylib.dll"
    "osx-arm64.zip|TorqueDash.app/Contents/MacOS|torquedash|libraylib.dylib"
    "osx-x64.zip|TorqueDash.app/Contents/MacOS|torquedash|libraylib.dylib"
)
for check in "${checks[@]}"; do
    IFS='|' read -r suffix root exe native <<< "$check"
    package=dist/TorqueDash-$version-$suffix
    if [ ! -f "$package" ]; then
        fail "$package is missing (run ./publish.sh $version)"
        continue
    fi
    case $package in
    *.tar.gz) tar -tzvf "$package" | awk '{print $1, $NF}' > "$work/list" ;;
    *.zip) python3 -c "
import sys, zipfile
for i in zipfile.ZipFile(sys.argv[1]).infolist():
    print('-rwx' if i.external_attr >> 16 & 0o100 else '-rw-', i.filename)" "$package" > "$work/list" ;;
    esac
    wanted=("$root/$exe" "$root/content/scenes.json" "$root/content/icon.png")
    [ -n "$native" ] && wanted+=("$root/$native")
    case $suffix in
    linux-*) wanted+=("$root/torquedash.desktop" "$root/torquedash.png") ;;
    osx-*) wanted+=("TorqueDash.app/Contents/Info.plist" "TorqueDash.app/Contents/Resources/TorqueDash.icns") ;;
    esac
    for file in "${wanted[@]}"; do
        grep -q " $file\$" "$work/list" || fail "$package has no $file"
    done
    if [[ $suffix != win-* ]] && ! grep -q "^-rwx.* $root/$exe\$" "$work/list"; then
        fail "$package: $root/$exe is not executable"
    fi
    [ -z "$native" ] && echo "check-packages: note: $package has no raylib of its own (Raylib-cs has none for it); it uses the system's raylib 5.5"
    echo "check-packages: $package ($(du -h "$package" | cut -f1)) holds $root/$exe${native:+, $native} and content/"
done

# The Windows executable carries the icon and opens no console window.
exe_dir=$work/win
mkdir -p "$exe_dir"
if python3 -c "import zipfile,sys; zipfile.ZipFile(sys.argv[1]).extract(sys.argv[2], sys.argv[3])" \
    "dist/TorqueDash-$version-win-x64.zip" "TorqueDash-$version-win-x64/TorqueDash.exe" "$exe_dir" 2>/dev/null; then
    python3 - "$exe_dir/TorqueDash-$version-win-x64/TorqueDash.exe" <<'PY' || fail "TorqueDash.exe lacks its icon or is a console program"
import struct, sys
d = open(sys.argv[1], "rb").read()
pe = struct.unpack_from("<I", d, 0x3C)[0]
subsystem = struct.unpack_from("<H", d, pe + 24 + 68)[0]
sys.exit(0 if subsystem == 2 and b"\x89PNG" in d else 1)
PY
fi

# The linux-x64 package from an unpacked folder, with nothing of .NET around it.
tar -C "$work" -xzf "dist/TorqueDash-$version-linux-x64.tar.gz"
game=$work/TorqueDash-$version-linux-x64
exec 3>"$work/display"
Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
exec 3>&-
for _ in $(seq 1 100); do
    [ -s "$work/display" ] && break
    sleep 0.1
done
[ -s "$work/display" ] || { cat "$work/xvfb.log" >&2; fail "Xvfb did not start"; exit 1; }
mkdir -p "$work/home" "$work/bin"
bare=(env -i HOME="$work/home" PATH="$work/bin" DISPLAY=":$(head -n1 "$work/display")" LIBGL_ALWAYS_SOFTWARE=1)
"${bare[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "dotnet is still on the bare PATH"

printed=$(cd "$game" && "${bare[@]}" ./torquedash --version) || fail "--version exited with $?"
[[ $printed == "torquedash $version"* ]] || fail "--version printed '$printed', not torquedash $version"

start=$(date +%s%N)
if ! (cd "$game" && "${bare[@]}" ./torquedash --mute --width 1280 --height 800 --screenshot "$work/title.png" --frames 900 >"$work/run.out" 2>"$work/run.err"); then
    cat "$work/run.out" "$work/run.err" >&2
    fail "the packaged game did not run"
fi
echo "check-packages: the packaged game ran 900 frames in $(( ($(date +%s%N) - start) / 1000000 )) ms"
data=$work/home/.local/share/torquedash
[ -f "$data/progress.db" ] || fail "no save at $data/progress.db"
[ -f "$data/torquedash.log" ] || fail "no log at $data/torquedash.log"
grep -q "scene startMenu" "$data/torquedash.log" 2>/dev/null || fail "the game did not get past the title to the start menu (log: $(cat "$data/torquedash.log" 2>/dev/null))"
if [ -f "$work/title.png" ]; then
    python3 packaging/check_png.py "$work/title.png" || fail "the screenshot is blank"
else
    fail "no screenshot was written"
fi

# Taking turns on one save: the package, the build from the sources, the package again each win the test
# scene's race (it wins by itself) and keep the coins the one before left.
scene=(--mute --content "$PWD/tests/Desktop.Tests/earn-content" --scene earn --frames 120)
dotnet build src/Desktop/Desktop.csproj -c Release --nologo -v quiet >/dev/null
(cd "$game" && "${bare[@]}" ./torquedash "${scene[@]}" >/dev/null 2>&1) || fail "the package did not run the test scene"
HOME=$work/home DISPLAY=":$(head -n1 "$work/display")" LIBGL_ALWAYS_SOFTWARE=1 XDG_DATA_HOME= TORQUEDASH_SAVE= \
    dotnet run -c Release --no-build --project src/Desktop -- "${scene[@]}" >/dev/null 2>&1 || fail "the build from the sources did not run"
(cd "$game" && "${bare[@]}" ./torquedash "${scene[@]}" >/dev/null 2>&1) || fail "the package did not run the test scene again"
wins=$(grep -c ' 1$' "$data/torquedash.log" || true)
coins=$(python3 -c "import sqlite3,sys; print(sqlite3.connect(sys.argv[1]).execute(\"select value from progress where key='coins'\").fetchone()[0])" "$data/progress.db")
if [ "$wins" -lt 3 ] || [ "$coins" -ne $((750 * wins)) ]; then
    fail "package and source build do not share progress: $wins wins logged, $coins coins saved"
else
    echo "check-packages: package, source build and package again kept one another's coins ($wins wins, $coins coins)"
fi

if [ "$failed" -ne 0 ]; then
    exit 1
fi
echo "check-packages: all packages hold what they need; the linux-x64 package runs without .NET installed"
