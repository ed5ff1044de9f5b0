#!/usr/bin/env bash
# Builds the release archives into dist/: self-contained (no .NET needed on the player's machine). The Linux one is
# compiled ahead of time to native code (NativeAOT: no JIT at run time, so the first frame comes sooner and the game
# holds less memory; it needs clang and zlib's headers, `apt-get install clang zlib1g-dev`, and fails on any trim or
# AOT warning). NativeAOT cannot cross-compile from Linux, so the Windows and macOS ones are ReadyToRun (compiled
# ahead, with the JIT kept for the rest) with the framework trimmed of what the game does not use.
#   tools/release.sh                 all three: linux-x64 (tar.gz), win-x64 (zip), osx-arm64 (zip with TileTable.app)
#   tools/release.sh linux-x64       only the ones named
# Each archive is named TileTable-<version>-<platform> and unpacks to one folder holding the program with its
# assets beside it. Windows and macOS archives are cross-built here; they are checked for their contents, not run.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(dotnet msbuild src/TileTable.Desktop/TileTable.Desktop.csproj -nologo -getProperty:Version)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p dist

# The entry in the Linux archive starts the program from the user's PATH; `TileTable --install-desktop-entry`
# writes one with the program's full path into the user's menu instead.
desktop_entry() {
  cat <<ENTRY
[Desktop Entry]
Type=Application
Version=1.4
Name=TileTable
GenericName=Tile game
GenericName[tr]=Taş oyunu
Comment=A four-seat rummy-style tile game against three computer players
Comment[tr]=Üç bilgisayar oyuncusuna karşı dört kişilik taş oyunu
Exec=TileTable
Icon=tiletable
Terminal=false
Categories=Game;BoardGame;
Keywords=tiles;rummy;okey;board;
StartupNotify=true
ENTRY
}

info_plist() {
  cat <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>TileTable</string>
  <key>CFBundleDisplayName</key><string>TileTable</string>
  <key>CFBundleIdentifier</key><string>org.tiletable.TileTable</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleExecutable</key><string>TileTable</string>
  <key>CFBundleIconFile</key><string>tiletable</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.board-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
}

for rid in "${rids[@]}"; do
  name="TileTable-$version-$rid"
  stage="dist/stage/$rid"
  rm -rf "$stage" "dist/$name.tar.gz" "dist/$name.zip"
  out="$stage/$name"
  case "$rid" in osx-*) bin="$out/TileTable.app/Contents/MacOS" ;; *) bin="$out" ;; esac
  # What a player reads first, and the licences of the game and of everything it ships with.
  mkdir -p "$out"
  cp LICENSE THIRD-PARTY-NOTICES.txt "$out/"
  cp docs/README-players.txt "$out/README.txt"
  echo "== $name"
  case "$rid" in
    linux-*) how=(-p:PublishAot=true -p:PublishReadyToRun=false) ;;
    *) how=(-p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true) ;;
  esac
  log="dist/stage/$rid.log"
  mkdir -p "$(dirname "$log")"
  if ! dotnet publish src/TileTable.Desktop/TileTable.Desktop.csproj -nologo -v quiet -c Release -r "$rid" --self-contained true \
    "${how[@]}" -p:DebugType=none -p:DebugSymbols=false -o "$bin" >"$log" 2>&1; then
    cat "$log" >&2; exit 1
  fi
  cat "$log"
  if [[ "$rid" == linux-* ]] && grep -qE "warning IL[0-9]+" "$log"; then
    echo "the ahead-of-time build of $rid gave trim or AOT warnings (above)" >&2; exit 1
  fi
  case "$rid" in
    linux-*)
      desktop_entry > "$out/tiletable.desktop"
      cp assets/Icons/tiletable-256.png "$out/tiletable.png"
      chmod +x "$out/TileTable"
      tar -C "$stage" -czf "dist/$name.tar.gz" "$name"
      echo "   dist/$name.tar.gz" ;;
    win-*)
      (cd "$stage" && zip -qr -X "../../$name.zip" "$name")
      echo "   dist/$name.zip" ;;
    osx-*)
      mkdir -p "$out/TileTable.app/Contents/Resources"
      info_plist > "$out/TileTable.app/Contents/Info.plist"
      printf 'APPL????' > "$out/TileTable.app/Contents/PkgInfo"
      cp assets/Icons/tiletable.icns "$out/TileTable.app/Contents/Resources/tiletable.icns"
      chmod +x "$bin/TileTable"
      # zip keeps the Unix permissions (the executable bit) and, with -y, symbolic links as links.
      (cd "$stage" && zip -qry -X "../../$name.zip" "$name")
      echo "   dist/$name.zip" ;;
    *) echo "unknown platform $rid" >&2; exit 2 ;;
  esac
done
rm -rf dist/stage
