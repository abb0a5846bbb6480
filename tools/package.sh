#!/usr/bin/env bash
# Builds the packages a player downloads and starts at once, into dist/:
#   porter-run-V-linux-x64.tar.gz  native AOT binary, libraylib.so, content/, a .desktop file, the icon
#   porter-run-V-win-x64.zip       PorterRun.exe (self-contained single file, ReadyToRun, GUI
#                                  subsystem, the icon), raylib.dll, content/
#   porter-run-V-osx-arm64.zip     "Porter Run.app" (Info.plist, icon, content inside; unsigned)
#   porter-run-V-osx-x64.zip       the same for Intel Macs
# V is the VERSION file's. No .pdb or XML documentation goes into any package.
#
#   tools/package.sh [RID ...]     default: all four; e.g. tools/package.sh linux-x64
#   tools/package.sh linux-x64-single   also: the Windows build's kind (single file, ReadyToRun)
#                                  for Linux, unpacked in dist/.work/, for the package benchmark
#
# Native AOT needs clang and zlib1g-dev (Debian); the other three are cross-built from here.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
version=$(tr -d ' \r\n' < VERSION)
dist="$root/dist"
work="$dist/.work"
app=src/PorterRun.App
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

mkdir -p "$dist"
rm -rf "$work"
mkdir -p "$work"

# Every package: Release, no symbols, no XML documentation, every reflection path annotated (a
# trim or AOT warning is a build error through TreatWarningsAsErrors).
common=(-c Release -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false
        -p:PublishTrimmed=true -p:TrimMode=full --self-contained)

publish() { # publish RID OUT EXTRA...
    local rid=$1 out=$2
    shift 2
    echo "package: publishing $rid" >&2
    dotnet publish "$app" -r "$rid" "${common[@]}" "$@" -o "$out" -nologo -clp:NoSummary -v minimal >&2
}

# Files in a package's folder that must not be there.
check_clean() {
    local stray
    stray=$(find "$1" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -print | head -5)
    [ -z "$stray" ] || { echo "package: $1 holds debugging files: $stray" >&2; exit 1; }
}

# Deterministic archives: sorted names, no owners or times (the same tree gives the same bytes).
tarball() { # tarball DIR_PARENT NAME OUT
    tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime=@0 -cf - "$2" | gzip -9n > "$3"
}
zipup() { # zipup DIR_PARENT NAME OUT
    python3 "$root/tools/zipdir.py" "$1" "$2" "$3"
}

linux() {
    local name="porter-run-$version-linux-x64" stage="$work/linux-x64"
    # Speed over size: the first frame comes sooner, for about 1 MiB more.
    publish linux-x64 "$work/linux-x64-out" -p:PublishAot=true -p:StripSymbols=true -p:OptimizationPreference=Speed
    mkdir -p "$stage/$name"
    cp "$work/linux-x64-out/PorterRun" "$work/linux-x64-out/libraylib.so" "$stage/$name/"
    cp -r "$work/linux-x64-out/content" "$stage/$name/content"
    cp art/icon/icon-256.png "$stage/$name/porter-run.png"
    cat > "$stage/$name/porter-run.desktop" <<DESKTOP
# For the desktop's menu: set Exec to the full path of PorterRun in the unpacked folder, then copy
# this file to ~/.local/share/applications/ and porter-run.png to
# ~/.local/share/icons/hicolor/256x256/apps/.
[Desktop Entry]
Type=Application
Name=Porter Run
Comment=Carry the bags to the finish
Version=1.5
Exec=PorterRun
Icon=porter-run
Terminal=false
Categories=Game;ArcadeGame;
DESKTOP
    check_clean "$stage/$name"
    tarball "$stage" "$name" "$dist/$name.tar.gz"
    echo "$dist/$name.tar.gz"
}

windows() {
    local name="porter-run-$version-win-x64" stage="$work/win-x64"
    publish win-x64 "$work/win-x64-out" -p:PublishSingleFile=true -p:PublishReadyToRun=true
    mkdir -p "$stage/$name"
    cp "$work/win-x64-out/PorterRun.exe" "$work/win-x64-out/raylib.dll" "$stage/$name/"
    cp -r "$work/win-x64-out/content" "$stage/$name/content"
    check_clean "$stage/$name"
    zipup "$stage" "$name" "$dist/$name.zip"
    echo "$dist/$name.zip"
}

mac() { # mac RID
    local rid=$1 name="porter-run-$version-$1" stage="$work/$1"
    local bundle="$stage/$name/Porter Run.app"
    publish "$rid" "$work/$rid-out" -p:PublishSingleFile=true -p:PublishReadyToRun=true
    mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
    cp "$work/$rid-out/PorterRun" "$work/$rid-out/libraylib.dylib" "$bundle/Contents/MacOS/"
    cp -r "$work/$rid-out/content" "$bundle/Contents/MacOS/content"
    cp art/icon/porter-run.icns "$bundle/Contents/Resources/porter-run.icns"
    cat > "$bundle/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key><string>en</string>
  <key>CFBundleExecutable</key><string>PorterRun</string>
  <key>CFBundleIconFile</key><string>porter-run</string>
  <key>CFBundleIdentifier</key><string>run.porter.game</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleName</key><string>Porter Run</string>
  <key>CFBundleDisplayName</key><string>Porter Run</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
    check_clean "$stage/$name"
    zipup "$stage" "$name" "$dist/$name.zip"
    echo "$dist/$name.zip"
}

linux_single() {
    publish linux-x64 "$work/linux-x64-single-out" -p:PublishSingleFile=true -p:PublishReadyToRun=true
    check_clean "$work/linux-x64-single-out"
    echo "$work/linux-x64-single-out"
}

for rid in "${rids[@]}"; do
    case $rid in
        linux-x64-single) linux_single ;;
        linux-x64) linux ;;
        win-x64) windows ;;
        osx-arm64|osx-x64) mac "$rid" ;;
        *) echo "package: unknown target \"$rid\" (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
    esac
done
