#!/usr/bin/env bash
# Builds the players' packages into dist/ (or $GLIMTIDE_DIST):
#   ./package.sh [RID...]      e.g. ./package.sh linux-x64 win-x64 osx-arm64 osx-x64
# With no RID, the package for this machine. Each is self-contained (no .NET needed), trimmed and ReadyToRun.
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

log() { printf 'package.sh: %s\n' "$*" >&2; }

# The platforms whose native window and drawing libraries come with our packages.
supported=(linux-x64 win-x64 osx-x64 osx-arm64)

this_rid() {
  local os arch
  case "$(uname -s)" in Linux) os=linux ;; Darwin) os=osx ;; MINGW* | MSYS* | CYGWIN*) os=win ;; *) os=unknown ;; esac
  case "$(uname -m)" in x86_64 | amd64) arch=x64 ;; aarch64 | arm64) arch=arm64 ;; *) arch=$(uname -m) ;; esac
  echo "$os-$arch"
}

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("$(this_rid)")
for rid in "${rids[@]}"; do
  ok=0
  for s in "${supported[@]}"; do [ "$rid" = "$s" ] && ok=1; done
  if [ $ok -eq 0 ]; then
    log "$rid cannot be packaged: the window library has no native build for it in our packages (supported: ${supported[*]})"
    exit 2
  fi
done
command -v dotnet >/dev/null 2>&1 || { log "the .NET 10 SDK (dotnet) is not on PATH"; exit 1; }

# The build's one version (Directory.Build.props); GLIMTIDE_VERSION builds another.
version=$(sed -n 's/^[[:space:]]*<Version>\([^<]*\)<\/Version>.*/\1/p' Directory.Build.props | head -n 1)
version=${GLIMTIDE_VERSION:-${version:-1.0.0}}
dist=${GLIMTIDE_DIST:-$root/dist}
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)
work="$dist/.work"
rm -rf "$work"
mkdir -p "$work"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

log "drawing the icons"
# Built in the work folder too: packaging never races a build of the solution running beside it.
dotnet run --project tools/AppIcons -c Release --artifacts-path "$work/artifacts" -v quiet -- "$work/icons" >/dev/null

publish() { # RID OUTDIR [extra properties...]
  local rid=$1 out=$2
  shift 2
  log "publishing $rid"
  # A build tree of its own, so packaging never disturbs the developer's bin/ and obj/.
  dotnet publish src/Block.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none \
    --artifacts-path "$work/artifacts" -o "$out" -nologo -v quiet -clp:ErrorsOnly "$@"
  # Native libraries bring their debug symbols (80 MB for one on Windows); players need none.
  find "$out" -name '*.pdb' -delete
}

nuget=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')
skia_version=$(sed -n 's/.*"SkiaSharp" Version="\([^"]*\)".*/\1/p' src/*/*.csproj | head -n 1)

docs() { # RID DIR: the players' README and the licences of what the bundle carries
  local rid=$1 dir=$2 runtime skia
  local os=linux
  case "$rid" in osx-*) os=macos ;; win-*) os=windows ;; esac
  sed -e "s/@VERSION@/$version/g" "packaging/$os/README.txt" >"$dir/README.txt"
  mkdir -p "$dir/licenses"
  runtime=$(ls -d "$nuget/microsoft.netcore.app.runtime.$rid"/*/ | sort -V | tail -n 1)
  cp "$runtime/LICENSE.TXT" "$dir/licenses/dotnet-LICENSE.txt"
  cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  case "$rid" in
    linux-*) skia=skiasharp.nativeassets.linux.nodependencies ;;
    osx-*) skia=skiasharp.nativeassets.macos ;;
    win-*) skia=skiasharp.nativeassets.win32 ;;
  esac
  cp "$nuget/$skia/$skia_version/LICENSE.txt" "$dir/licenses/skiasharp-LICENSE.txt"
  cp "$nuget/$skia/$skia_version/THIRD-PARTY-NOTICES.txt" "$dir/licenses/skia-THIRD-PARTY-NOTICES.txt"
  cp packaging/licenses/raylib.txt "$dir/licenses/"
}

glibc_floor() { # DIR: the newest GLIBC_ symbol version any ELF file in DIR asks for
  command -v objdump >/dev/null 2>&1 || { log "objdump (binutils) is needed to read the libraries' glibc floor"; exit 1; }
  local f
  for f in "$1"/*; do
    [ -f "$f" ] && [ "$(head -c 4 "$f" | od -An -c | tr -d ' ')" = '177ELF' ] || continue
    objdump -T "$f" 2>/dev/null || true
  done | grep -o 'GLIBC_[0-9][0-9.]*' | sed 's/^GLIBC_//' | sort -V | tail -n 1
}

macos_floor() { # RID DIR: the newest minimum macOS any Mach-O file in DIR is built for
  local arch=arm64 f dump
  [ "$1" = osx-x64 ] && arch=x86_64
  if command -v llvm-objdump >/dev/null 2>&1; then
    dump() { llvm-objdump --macho --private-headers --arch="$arch" "$1" 2>/dev/null; }
  elif command -v otool >/dev/null 2>&1; then
    dump() { otool -arch "$arch" -l "$1" 2>/dev/null; }
  else
    log "llvm-objdump or otool is needed to read the libraries' minimum macOS"
    exit 1
  fi
  for f in "$2"/*; do
    [ -f "$f" ] || continue
    case "$(head -c 4 "$f" | od -An -tx1 | tr -d ' ')" in cffaedfe | cafebabe) dump "$f" || true ;; esac
  done | awk '$1 == "cmd" { cmd = $2 }
    cmd == "LC_BUILD_VERSION" && $1 == "minos" { print $2 }
    cmd == "LC_VERSION_MIN_MACOSX" && $1 == "version" { print $2 }' | sort -V | tail -n 1
}

for rid in "${rids[@]}"; do
  name="glimtide-blocks-$version-$rid"
  stage="$work/$name"
  case "$rid" in
    linux-*)
      publish "$rid" "$stage/lib"
      id=com.glimtide.blocks
      install -d "$stage/share/applications" "$stage/share/metainfo"
      cp "packaging/linux/$id.desktop" "$stage/share/applications/"
      # The release is dated by its commit, so building it again another day says the same.
      if command -v git >/dev/null 2>&1 && git -C "$root" rev-parse --git-dir >/dev/null 2>&1; then
        released=$(git -C "$root" log -1 --format=%cs)
      else
        released=$(date -u +%Y-%m-%d)
      fi
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$released/" "packaging/linux/$id.metainfo.xml" \
        > "$stage/share/metainfo/$id.metainfo.xml"
      for dir in "$work"/icons/hicolor/*/apps; do
        size=$(basename "$(dirname "$dir")")
        install -d "$stage/share/icons/hicolor/$size/apps"
        cp "$dir/glimtide-blocks.png" "$stage/share/icons/hicolor/$size/apps/$id.png"
      done
      install -d "$stage/share/icons/hicolor/scalable/apps" "$stage/share/icons/hicolor/symbolic/apps"
      cp "packaging/linux/$id.svg" "$stage/share/icons/hicolor/scalable/apps/"
      cp "packaging/linux/$id-symbolic.svg" "$stage/share/icons/hicolor/symbolic/apps/"
      install -m 755 packaging/linux/install.sh packaging/linux/uninstall.sh "$stage/"
      # The launcher and the README say the oldest glibc every bundled library loads on.
      glibc_floor=$(glibc_floor "$stage/lib") || glibc_floor=""
      [ -n "$glibc_floor" ] || { log "no glibc floor could be read from the libraries"; exit 1; }
      sed -e "s/@GLIBC@/$glibc_floor/g" packaging/linux/glimtide-blocks >"$stage/glimtide-blocks"
      chmod 755 "$stage/glimtide-blocks"
      # The metainfo's screenshots, as the store pages show them.
      install -d "$stage/screenshots"
      cp packaging/linux/screenshots/*.png "$stage/screenshots/"
      docs "$rid" "$stage"
      sed -e "s/@GLIBC@/$glibc_floor/g" "$stage/README.txt" >"$stage/README.tmp" && mv "$stage/README.tmp" "$stage/README.txt"
      rm -f "$dist/$name.tar.gz"
      # pigz, where there is one, writes the same gzip on every core (gzip alone takes seconds here).
      if command -v pigz >/dev/null 2>&1; then
        tar -C "$work" -cf - "$name" | pigz >"$dist/$name.tar.gz"
      else
        tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
      fi
      ;;
    win-*)
      publish "$rid" "$stage" -p:ApplicationIcon="$work/icons/glimtide-blocks.ico"
      cp "$work/icons/glimtide-blocks.ico" "$stage/"
      docs "$rid" "$stage"
      # Read by Windows' own editors, which want CRLF line ends.
      sed -i 's/$/\r/' "$stage/README.txt"
      rm -f "$dist/$name.zip"
      (cd "$work" && zip -qr "$dist/$name.zip" "$name")
      ;;
    osx-*)
      app="$stage/Glimtide Blocks.app"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      # Signing wants only code in MacOS: the program, its libraries and the host's two JSON files
      # stay; levels, characters, settings and licences go to Resources, where the game reads them.
      for entry in "$app/Contents/MacOS"/*; do
        case $(basename "$entry") in
          *.dll | *.dylib | *.deps.json | *.runtimeconfig.json | GlimtideBlocks | createdump) ;;
          *) mv "$entry" "$app/Contents/Resources/" ;;
        esac
      done
      cp "$work/icons/glimtide-blocks.icns" "$app/Contents/Resources/"
      # The oldest macOS every bundled library loads on, so the Finder refuses an older one plainly.
      macos_floor=$(macos_floor "$rid" "$app/Contents/MacOS") || macos_floor=""
      [ -n "$macos_floor" ] || { log "no minimum macOS could be read from the libraries"; exit 1; }
      sed -e "s/@VERSION@/$version/g" -e "s/@MACOS@/$macos_floor/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      docs "$rid" "$stage"
      sed -e "s/@MACOS@/$macos_floor/g" "$stage/README.txt" >"$stage/README.tmp" && mv "$stage/README.tmp" "$stage/README.txt"
      rm -f "$dist/$name.zip"
      # -y keeps links as links; Unix modes (the program's execute bit) travel in the zip.
      (cd "$stage" && zip -qry "$dist/$name.zip" "Glimtide Blocks.app" README.txt licenses)
      ;;
  esac
  log "built $(ls "$dist/$name".* | head -n 1)"
done
[ -n "${GLIMTIDE_KEEP_WORK:-}" ] || rm -rf "$work"
